using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// A coach pulling into a street at an angle (out of a fuel station or a bay) and waiting behind a
// lorry at the stop line ahead does not hold that junction: its heading passes beside the lorry,
// but the lorry is ahead of it in the lane it is pulling into and goes first.
[Collection(WholeGameCollection.Name)]
public class CoachBehindQueueTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coach_standing_at_an_angle_behind_a_lorry_at_the_line_lets_it_go(bool signalled)
    {
        // Only the layout's lanes are needed to set the scene; the junction itself is the track's.
        var (jIndex, laneIndex) = StraightApproach(new TrafficNetwork(WorldLayout.Create()), signalled);
        var plan = new TrafficNetwork(WorldLayout.Create()).Lanes[laneIndex];
        var dir = plan.Directions[^1];
        var kerb = WorldLayout.LaneSide(dir);

        // The lorry at the line; the coach's front beside the back half of it, 3.5 m towards the
        // kerb, turned 17° towards the lane (as it stands pulling out behind it).
        const float LorryFront = 2.6f, FrontBehindLorryMiddle = 2.4f, Aside = 3.5f, Turned = 17f * MathF.PI / 180f;
        var forward = Vector3.Normalize(dir * MathF.Cos(Turned) - kerb * MathF.Sin(Turned));
        int seg = 0;
        var beside = plan.PointAt(plan.Length - LorryFront - 9.5f / 2 - FrontBehindLorryMiddle, ref seg, out _);
        var front = beside + kerb * Aside;

        // The bay well away behind the coach: nobody drives it there.
        using var track = new TestTrack(beside - dir * 200f, MathUtil.HeadingDegrees(dir), traffic: true);
        var sim = track.Traffic.Simulation;
        var jn = sim.Network.Junctions[jIndex];
        var lane = sim.Network.Lanes[laneIndex];
        if (signalled) jn.SetGreen(lane.Axis);
        track.PutCoach(front, forward);
        // Put again so that the front (not the middle of the wheels) stands where it is meant to.
        var probe = track.Traffic.Coach;
        track.PutCoach(front - (probe.Centre + probe.Forward * probe.HalfLength - front), forward);
        probe = track.Traffic.Coach;
        var probeFront = probe.Centre + probe.Forward * probe.HalfLength;
        Assert.True(Vector3.Distance(probeFront, front) < 0.3f, $"the coach's front stands at {probeFront}, not {front}");

        int lorry = sim.Spawn(lane.Index, lane.Length - LorryFront, VehicleKind.Lorry);
        double end = track.Runtime.Clock.Time + 20;
        while (track.Runtime.Clock.Time < end && sim.Vehicles[lorry].Alive && sim.Vehicles[lorry].Lane == lane.Index) track.Host.Step();

        Assert.NotEqual(lane.Index, sim.Vehicles[lorry].Lane);
    }

    // The junction nearest the middle with (or without) lights whose approach runs straight over
    // its last 30 m, and that approach.
    private static (int junction, int lane) StraightApproach(TrafficNetwork net, bool signalled)
    {
        foreach (var jn in net.Junctions.Where(j => j.Signalled == signalled).OrderBy(j => j.Position.Length()))
        {
            foreach (int a in jn.Approaches)
            {
                var lane = net.Lanes[a];
                if (lane.Length < 50f) continue;
                int seg = 0;
                lane.PointAt(lane.Length - 30f, ref seg, out var back);
                if (Vector3.Dot(back, lane.Directions[^1]) > 0.999f) return (jn.Index, a);
            }
        }
        throw new InvalidOperationException("no junction with a straight approach");
    }
}
