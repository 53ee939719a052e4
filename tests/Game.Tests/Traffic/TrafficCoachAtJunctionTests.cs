namespace Coachline.Game.Tests.Traffic;

// Drivers at a junction the coach waits at.
public class TrafficCoachAtJunctionTests
{
    private const float Dt = 0.02f;
    private static readonly TrafficNetwork Net = new(WorldLayout.Create());

    private static void Run(TrafficSimulation sim, float seconds, CoachProbe coach, Action<TrafficSimulation> each = null)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < steps; k++)
        {
            sim.Step(Dt, sim.Time + Dt, coach);
            each?.Invoke(sim);
        }
    }

    // The coach waits at a red line; in the step the light turns green for it, nobody on the other
    // side of the junction may be let in ahead of it (it holds the box from that step on).
    [Fact]
    public void When_the_coach_s_light_turns_green_it_holds_the_box_from_that_step()
    {
        var junction = Net.Junctions.First(j => j.Signalled && j.Approaches.Count >= 4);
        int mine = junction.Approaches.First(a => Net.Lanes[a].Length > 30f);
        var lane = Net.Lanes[mine];
        // The oncoming approach: same axis, the other way.
        int theirs = junction.Approaches.First(a => a != mine && Net.Lanes[a].Axis == lane.Axis);
        var line = lane.Points[^1];
        var dir = lane.Directions[^1];
        var coach = new CoachProbe(true, line - dir * 7f, dir, 6f, 1.3f);
        var sim = new TrafficSimulation(Net, 4, seed: 1) { AutoSpawn = false };
        junction.SetGreen(lane.Axis ^ 1);
        int car = sim.Spawn(theirs, Net.Lanes[theirs].Length - 1f, VehicleKind.Car);
        bool letIn = false;
        var before = junction.LightFor(lane.Axis);
        Run(sim, 30f, coach, s =>
        {
            var now = junction.LightFor(lane.Axis);
            if (now == SignalLight.Green && before != SignalLight.Green) letIn |= s.Vehicles[car].Granted;
            before = now;
        });
        Assert.Equal(SignalLight.Green, junction.LightFor(lane.Axis));
        Assert.False(letIn);
        Assert.Equal(theirs, sim.Vehicles[car].Lane);
    }

    // A lorry or a bus meets the coach standing in the other lane of the road, the coach as near
    // the middle as the autopilot ever keeps (its side just clear of the centre line): it goes by.
    [Theory]
    [InlineData(VehicleKind.Lorry)]
    [InlineData(VehicleKind.Bus)]
    public void An_oncoming_vehicle_passes_the_coach_standing_in_its_own_lane(VehicleKind kind)
    {
        var lane = Net.Lanes.First(l => !l.IsConnector && l.Length > 150f);
        var sim = new TrafficSimulation(Net, 10, seed: 1) { AutoSpawn = false };
        int v = sim.Spawn(lane.Index, 10f, kind, 8f);
        Assert.Equal(kind, sim.Vehicles[v].Kind);
        int seg = 0;
        var at = lane.PointAt(60f, ref seg, out var dir);
        var side = new Vector3(-dir.Z, 0, dir.X) * (WorldLayout.LaneOffset + 1.4f);
        var coach = new CoachProbe(true, at + side, -dir, 6f, 1.3f);
        Run(sim, 15f, coach);
        Assert.True(sim.Vehicles[v].S > 75f || sim.Vehicles[v].Lane != lane.Index, $"stood at {sim.Vehicles[v].S:0.0}");
    }
}
