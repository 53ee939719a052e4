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
}
