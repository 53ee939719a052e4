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

    // Busy town traffic through lights and give-way junctions: no two bodies ever overlap. Before
    // drivers turning across the oncoming road gave way, they cut through the oncoming vehicles in
    // nearly every box.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 9)]
    public void Busy_town_traffic_never_runs_into_itself(int town, int seed)
    {
        var sim = new TrafficSimulation(Net, 44, seed);
        var coach = CoachAt(Net.Layout.Cities[town].Centre + new Vector3(0, 0, 400));
        int meetings = 0, moving = 0;
        string first = null;
        var was = new bool[44 * 44];
        Run(sim, 240f, coach, CoachProbe.None, s =>
        {
            var v = s.Vehicles;
            for (int i = 0; i < v.Length; i++)
            {
                if (v[i].Alive && v[i].Speed > 0.5f) moving++;
                for (int j = i + 1; j < v.Length; j++)
                {
                    bool now = v[i].Alive && v[j].Alive && TrafficSimulation.FootprintOverlap(v[i], v[j]) > TrafficSimulation.OverlapSlack;
                    if (now && !was[i * 44 + j])
                    {
                        meetings++;
                        first ??= $"a {v[i].Kind} on lane {v[i].Lane} and a {v[j].Kind} on lane {v[j].Lane} at {s.Time:0.00} s";
                    }
                    was[i * 44 + j] = now;
                }
            }
        });
        Assert.True(moving > 44 * 240 / Dt / 4, $"{moving} vehicle-steps moving");
        Assert.True(meetings == 0, $"{meetings} times two vehicles met, first {first}");
    }

    // A car waits at a green to turn right across the road; one coming the other way, straight on,
    // goes first, then the car turns behind it.
    [Fact]
    public void A_driver_turning_across_the_oncoming_road_gives_way_to_the_one_coming_the_other_way()
    {
        var jn = Net.Junctions.First(j => j.Signalled);
        var lanes = Net.Lanes;
        int a = jn.Approaches.First(x => jn.Approaches.Any(y => Vector3.Dot(lanes[x].Directions[^1], lanes[y].Directions[^1]) < -0.9f));
        int b = jn.Approaches.First(y => Vector3.Dot(lanes[a].Directions[^1], lanes[y].Directions[^1]) < -0.9f);
        var dirA = lanes[a].Directions[^1];
        int right = lanes[a].Next.First(c => Vector3.Dot(lanes[c].Directions[^1], new Vector3(-dirA.Z, 0, dirA.X)) > 0.5f);
        int straight = lanes[b].Next.First(c => Vector3.Dot(lanes[c].Directions[^1], lanes[b].Directions[^1]) > 0.9f);
        var sim = new TrafficSimulation(Net, 8, seed: 1) { AutoSpawn = false };
        jn.SetGreen(lanes[a].Axis);
        int turner = sim.Spawn(a, lanes[a].Length - 2f, VehicleKind.Car, 0f, right);
        int oncoming = sim.Spawn(b, lanes[b].Length - 28f, VehicleKind.Car, 10f, straight);
        double turned = -1, passed = -1;
        float deepest = 0f;
        Run(sim, 20f, CoachProbe.None, CoachProbe.None, s =>
        {
            var v = s.Vehicles;
            if (turned < 0 && v[turner].Lane == right) turned = s.Time;
            if (passed < 0 && v[oncoming].Lane == straight) passed = s.Time;
            deepest = MathF.Max(deepest, TrafficSimulation.FootprintOverlap(v[turner], v[oncoming]));
        });
        Assert.True(passed > 0 && turned > passed, $"the oncoming car went into the box at {passed:0.00} s, the turning one at {turned:0.00} s");
        Assert.True(deepest <= 0f, $"they met {deepest:0.00} m deep");
    }
}
