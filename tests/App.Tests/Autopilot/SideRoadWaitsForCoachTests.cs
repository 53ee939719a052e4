using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// A car waiting at the line of a side road does not pull out across a coach coming along the
// through road at speed a few seconds off: the coach keeps its pace through the junction, never
// touches the car, and the car goes once the coach is by.
[Collection(WholeGameCollection.Name)]
public class SideRoadWaitsForCoachTests
{
    [Fact]
    public void A_coach_coming_fast_along_the_through_road_is_not_pulled_out_in_front_of()
    {
        var net = new TrafficNetwork(WorldLayout.Create());
        var (jIndex, throughIndex, sideIndex) = ThroughAndSide(net);
        var plan = net.Lanes[throughIndex];
        var line = plan.Points[^1];
        var dir = plan.Directions[^1];

        // The bay well past the junction, straight on; the coach far enough back to be up to speed.
        using var track = new TestTrack(line + dir * 90f, MathUtil.HeadingDegrees(dir), traffic: true);
        var sim = track.Traffic.Simulation;
        var jn = sim.Network.Junctions[jIndex];
        var coach = DrivenCoach.Active();
        track.PutCoach(line - dir * 160f, dir);
        int car = -1;
        // It turns into the through road the coach's way, just ahead of it.
        int turn = sim.Network.Lanes[sideIndex].Next.First(c => Vector3.Dot(sim.Network.Lanes[c].Directions[^1], dir) > 0.99f);

        bool? ok = null;
        string message = null;
        var drive = track.Autopilot.DriveTo(TestTrack.ZoneName, (o, m) => { ok = o; message = m; });
        bool touched = false;
        float speedThen = 0f, slowest = float.PositiveInfinity;
        double end = track.Runtime.Clock.Time + 120;
        while (ok == null && track.Runtime.Clock.Time < end)
        {
            track.Host.Step();
            if (!drive.MoveNext()) break;
            float front = Vector3.Dot(coach.RearAxle + coach.Forward * coach.FrontReach - jn.Position, dir);
            // The car comes to its line as the coach's front is 50 m from the junction's middle,
            // some 3.5 s off (its middle further than the 45 m within which a coach at any pace
            // holds the box).
            if (car < 0)
            {
                if (front < -50f) continue;
                car = sim.Spawn(sideIndex, sim.Network.Lanes[sideIndex].Length - 1f, VehicleKind.Car, 0f, turn);
                speedThen = coach.ForwardSpeed;
            }
            touched |= sim.Vehicles[car].HitHold > 0f;
            if (front < 0f) slowest = MathF.Min(slowest, coach.ForwardSpeed);
        }
        // The car goes once the coach is by.
        end = track.Runtime.Clock.Time + 20;
        while (car >= 0 && track.Runtime.Clock.Time < end && sim.Vehicles[car].Lane == sideIndex) track.Host.Step();

        Assert.True(car >= 0, "the coach came up to the junction");
        Assert.True(speedThen > 8f, $"the coach came up to the junction at {speedThen:0.0} m/s");
        Assert.False(touched, "the coach touched the car from the side road");
        Assert.True(slowest > speedThen * 0.6f, $"the coach slowed from {speedThen:0.0} to {slowest:0.0} m/s before the junction");
        Assert.True(ok, message);
        Assert.NotEqual(sideIndex, sim.Vehicles[car].Lane);
    }

    // The junction without lights nearest the middle whose through road runs straight over the
    // last 60 m of one approach, that approach, and a side road of it.
    private static (int junction, int through, int side) ThroughAndSide(TrafficNetwork net)
    {
        foreach (var jn in net.Junctions.Where(j => !j.Signalled).OrderBy(j => j.Position.Length()))
        {
            foreach (int a in jn.Approaches)
            {
                var lane = net.Lanes[a];
                if (!lane.Major || lane.Length < 70f) continue;
                // A side road with a turn into the through road going the way of this approach.
                int side = jn.Approaches.FirstOrDefault(b => !net.Lanes[b].Major
                    && net.Lanes[b].Next.Any(c => Vector3.Dot(net.Lanes[c].Directions[^1], lane.Directions[^1]) > 0.99f), -1);
                if (side < 0) continue;
                int seg = 0;
                lane.PointAt(lane.Length - 60f, ref seg, out var back);
                if (Vector3.Dot(back, lane.Directions[^1]) > 0.999f) return (jn.Index, a, side);
            }
        }
        throw new InvalidOperationException("no junction without lights with a straight through road");
    }
}
