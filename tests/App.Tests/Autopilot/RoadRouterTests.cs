/*
 * Checks the ways found over the road network between city stops. Drives supplies pairs of city
 * indices, and the theory turns each into two stops according to its kind, then tests the way's
 * length, bends and both ends.
 */
namespace Coachline.App.Tests.Autopilot;

public class RoadRouterTests
{
    private static readonly WorldLayout Layout = WorldLayout.Create();

    public static IEnumerable<object[]> Drives()
    {
        // Every job, and from every destination to every starting stop (the way to the next job).
        foreach (var row in RouteTable.All) yield return new object[] { "job", row.City, row.Destination };
        // Equal indices are kept: that drive runs from a city's destination stop to its own
        // starting stop.
        for (int a = 0; a < RouteTable.CityCount; a++)
            for (int b = 0; b < RouteTable.CityCount; b++)
                yield return new object[] { "between jobs", a, b };
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void Ways_keep_to_the_roads_without_turning_round(string kind, int from, int to)
    {
        var a = kind == "job" ? Layout.Cities[from].StartStop : Layout.Cities[from].DestinationStop;
        var b = kind == "job" ? Layout.Cities[to].DestinationStop : Layout.Cities[to].StartStop;
        var way = new RoadRouter(Layout.Roads).Find(a.Centre, a.Forward, b.Centre, b.Forward, out float length);

        Assert.NotNull(way);
        Assert.InRange(length, 50f, 4000f);
        for (int i = 1; i + 1 < way.Count; i++)
        {
            var d1 = Vector3.Normalize(way[i] - way[i - 1]);
            var d2 = Vector3.Normalize(way[i + 1] - way[i]);
            // Rounding can push the dot product just past 1, where Acos gives NaN and the check
            // below would fail on a straight road.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(turn <= RoadRouter.MaxTurnDegrees + 0.5f, $"a turn of {turn:0} degrees at {way[i]}");
        }
        // It sets off the way the coach faces and arrives the way the bay faces.
        Assert.True(Vector3.Dot(Vector3.Normalize(way[1] - way[0]), a.Forward) > 0.7f);
        // 0.7 allows the last leg to be about 45 degrees off the bay's heading.
        Assert.True(Vector3.Dot(Vector3.Normalize(way[^1] - way[^2]), b.Forward) > 0.7f);
    }
}
