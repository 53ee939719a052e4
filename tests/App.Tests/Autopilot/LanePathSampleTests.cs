namespace Coachline.App.Tests.Autopilot;

// Walking a path in rising steps gives exactly the points and directions looking each one up gives.
public class LanePathSampleTests
{
    [Theory]
    [InlineData(-5f, 3f)]     // from before the start
    [InlineData(0f, 0.37f)]   // several samples in one segment
    [InlineData(2.5f, 3f)]
    [InlineData(18f, 4f)]     // running past the end
    [InlineData(7f, 0f)]      // the same distance over and over
    public void Samples_in_rising_order_match_the_points_looked_up_one_by_one(float from, float step)
    {
        // A bend, a straight with points close together and a turn back: segments of many lengths.
        var path = LanePath.FromPolyline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, -6), new Vector3(0.2f, 0, -6.5f),
            new Vector3(4, 0, -9), new Vector3(9, 0, -9), new Vector3(9, 0, -2),
        }, spacing: 1.3f);
        int segment = -1;
        for (int k = 0; k < 16; k++)
        {
            float s = from + k * step;
            path.Sample(s, ref segment, out var point, out var direction);
            Assert.Equal(path.PointAt(s), point);
            Assert.Equal(path.DirectionAt(s), direction);
        }
    }

    // Finding the nearest point skips segments that cannot be nearer; it must still land on
    // exactly the distance a look at every segment in the window gives, also far from the origin
    // (where rounding is coarser), round a hairpin that passes near itself and past the end.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1500f, -2300f)]
    public void Nearest_point_matches_a_look_at_every_segment(float x0, float z0)
    {
        var o = new Vector3(x0, 0, z0);
        var path = LanePath.FromPolyline(new[]
        {
            o, o + new Vector3(0, 0, -20), o + new Vector3(3, 0, -24), o + new Vector3(6, 0, -20),
            o + new Vector3(6, 0, -5), o + new Vector3(20, 0, 3), o + new Vector3(30, 0, 3),
        });
        for (float hint = -3f; hint < path.Length + 5f; hint += 1.7f)
        {
            var at = path.PointAt(hint);
            for (float dx = -7f; dx <= 7f; dx += 0.9f)
                for (float dz = -7f; dz <= 7f; dz += 0.9f)
                {
                    var p = at + new Vector3(dx, 0.4f, dz);
                    Assert.Equal(EverySegment(path, p, hint), path.Project(p, hint));
                }
        }
    }

    // The plain search: every segment from 8 m back to 40 m ahead of the hint.
    private static float EverySegment(LanePath path, Vector3 p, float hint)
    {
        p = new Vector3(p.X, 0, p.Z);
        var distance = new float[path.Count];
        for (int i = 1; i < path.Count; i++) distance[i] = distance[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        int last = path.Count - 2;
        int from = Math.Min(path.IndexAt(hint - 8f), last), to = Math.Min(path.IndexAt(hint + 40f), last);
        float best = float.MaxValue, bestS = hint;
        for (int i = from; i <= to; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (i == last && len2 > 0) t = Math.Max(0f, Vector3.Dot(p - a, ab) / len2);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bestS = distance[i] + (distance[i + 1] - distance[i]) * t;
            }
        }
        return bestS;
    }
}
