namespace Coachline.Game.Tests.Traffic;

// Traffic against traffic: two vehicles' bodies never meet.
public class TrafficAmongTrafficTests
{
    private const float Dt = 0.02f;
    private static readonly TrafficNetwork Net = new(WorldLayout.Create());

    private static CoachProbe CoachAt(Vector3 p) => new(true, p, -Vector3.UnitZ, 6f, 1.3f);

    private static void Run(TrafficSimulation sim, float seconds, CoachProbe coach, CoachProbe walker, Action<TrafficSimulation> each = null)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < steps; k++)
        {
            sim.Step(Dt, sim.Time + Dt, coach, walker);
            each?.Invoke(sim);
        }
    }

    // A vehicle the traffic puts on the road lies wholly on its lane: a lorry put at a lane's very
    // start stood metres back into the box behind it, across whoever was leaving the box.
    [Fact]
    public void Vehicles_that_appear_lie_wholly_on_their_lane()
    {
        var sim = new TrafficSimulation(Net, 40, seed: 3);
        var start = Net.Layout.Cities[0].Centre;
        var end = Net.Layout.Cities[4].Centre;
        string worst = null;
        for (float t = 0; t < 90f && worst == null; t += Dt)
        {
            sim.Step(Dt, sim.Time + Dt, CoachAt(Vector3.Lerp(start, end, t / 90f)));
            foreach (ref readonly var v in sim.Vehicles.AsSpan())
                if (v.Alive && v.PreviousLane < 0 && v.S < v.Length) worst = $"a {v.Kind} {v.S:0.0} m along lane {v.Lane} at {sim.Time:0.00} s";
        }
        Assert.True(sim.Spawned > 60, $"{sim.Spawned} appeared");
        Assert.Null(worst);
    }

    // A lorry given the way stands just into the box (someone in front of it there); the car
    // behind it, not given the way, used to drive up to the stop line, under the lorry's tail.
    [Fact]
    public void A_vehicle_stops_short_of_the_tail_of_one_standing_just_into_the_box()
    {
        var approach = Net.Lanes.First(l => !l.IsConnector && l.EndJunction >= 0 && l.Length > 60f && l.Next.Length > 0);
        var turn = Net.Lanes[approach.Next[0]];
        var sim = new TrafficSimulation(Net, 8, seed: 1) { AutoSpawn = false };
        int lorry = sim.Spawn(turn.Index, 1f, VehicleKind.Lorry);
        int car = sim.Spawn(approach.Index, approach.Length - 30f, VehicleKind.Car, 8f);
        int seg = 0;
        // Someone on foot just in front of the lorry holds it there.
        var ahead = turn.PointAt(4f, ref seg, out _);
        float deepest = 0f;
        Run(sim, 15f, CoachProbe.None, CoachProbe.OnFoot(ahead),
            s => deepest = MathF.Max(deepest, TrafficSimulation.FootprintOverlap(s.Vehicles[lorry], s.Vehicles[car])));
        Assert.True(sim.Vehicles[lorry].S < 2f, $"the lorry moved on to {sim.Vehicles[lorry].S:0.0} m");
        Assert.True(sim.Vehicles[car].Speed < 0.1f);
        Assert.True(deepest <= 0f, $"the car ran {deepest:0.00} m into the lorry");
    }
}
