/*
 * Checks two parts of the driving record without running a scene: the count of stop lines crossed
 * on red, and the stars worked out from a score. CrossingsOn sets a junction's light on the static
 * network, then feeds a moving front to RedLightsCrossed piece by piece and adds up the answers.
 */
namespace Coachline.Game.Tests.Traffic;

public class DrivingRecordTests
{
    private static readonly TrafficNetwork Net = new(WorldLayout.Create());

    // Drives a front along an approach from 10 m before its stop line to 10 m past it, in small steps.
    private static int CrossingsOn(SignalLight wanted)
    {
        var junction = Net.Junctions.First(j => j.Signalled);
        var lane = Net.Lanes[junction.Approaches[0]];
        junction.SetGreen(wanted == SignalLight.Green ? lane.Axis : lane.Axis ^ 1);
        // Confirms that SetGreen shows at once, with no amber in between that would spoil the
        // count.
        Assert.Equal(wanted, junction.LightFor(lane.Axis));
        var line = lane.Points[^1];
        var dir = lane.Directions[^1];
        int count = 0;
        var last = line - dir * 10f;
        // Each piece starts where the last ended, so just one spans the line, from about -0.1 m to
        // 0.2 m.
        for (float d = -9.7f; d <= 10f; d += 0.3f)
        {
            var now = line + dir * d;
            count += DrivingRecord.RedLightsCrossed(Net, last, now, dir);
            last = now;
        }
        return count;
    }

    [Theory]
    [InlineData(SignalLight.Red, 1)]
    [InlineData(SignalLight.Green, 0)]
    public void Crossing_a_stop_line_counts_once_and_only_on_red(SignalLight light, int expected) =>
        Assert.Equal(expected, CrossingsOn(light));

    /// <summary>
    /// Collisions and red lights cost a star each, but 45 s of speeding costs two and three harsh
    /// brakings together cost one. The last row has eleven star-each faults and still keeps one
    /// star.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 5)]
    [InlineData(1, 0, 0, 0, 0, 0, 4)]
    [InlineData(0, 2, 0, 0, 0, 0, 3)]
    [InlineData(0, 0, 1, 0, 0, 0, 4)]
    [InlineData(0, 0, 0, 2, 0, 0, 3)]
    [InlineData(0, 1, 1, 1, 0, 0, 2)]
    [InlineData(0, 0, 0, 0, 45, 0, 3)]
    [InlineData(0, 0, 0, 0, 0, 3, 4)]
    [InlineData(3, 4, 2, 2, 100, 9, 1)]
    public void The_rating_loses_a_star_per_fault_and_never_drops_below_one(int red, int vehicles, int walkers, int buildings, float speeding, int harsh, int stars)
    {
        var score = new DrivingScore
        {
            RedLights = red,
            VehicleCollisions = vehicles,
            PedestrianCollisions = walkers,
            BuildingCollisions = buildings,
            SecondsSpeeding = speeding,
            HarshBraking = harsh,
        };
        Assert.Equal(stars, score.Stars);
    }
}
