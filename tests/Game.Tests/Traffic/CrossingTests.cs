/*
 * Plays walkers and traffic together on one road network and checks who gives way at zebras, with
 * and without lights. Corner finds a suitable zebra, Fresh builds the two simulations over the
 * shared network, and Run steps them in turn while a callback checks the state after each step. A
 * test must hand the traffic to the walkers before running, since Fresh does not link them. Lights
 * belong to the static network and outlast a test, so each test that depends on them sets them
 * first.
 */
namespace Coachline.Game.Tests.Traffic;

// Walkers at the zebras of the town junctions and the traffic that shares them.
public class CrossingTests
{
    private const float Dt = 0.02f;
    private static readonly TrafficNetwork Net = new(WorldLayout.Create());
    private static readonly PedestrianPaths Paths = new(Net.Layout, Net);

    // A corner whose way straight on leads over a zebra of the kind asked for, with the road
    // lane that arrives at the junction over that zebra.
    private static (TrafficCrossing Zebra, int Path, int Corner, TrafficLane Approach) Corner(bool signalled)
    {
        // A negative Crossing means that the way on from this corner has no zebra. The search
        // takes the first match in path order, so the tests get the same corner on each run.
        for (int p = 0; p < Paths.Count; p++)
            for (int k = 0; k < 4; k++)
            {
                var over = Paths.OverFrom(p, k);
                if (over.Crossing < 0) continue;
                var zebra = Net.Crossings[over.Crossing];
                if (zebra.Signalled != signalled) continue;
                // The lane that arrives over this zebra stops at its line a few metres short of the stripes.
                var approach = Net.Lanes.FirstOrDefault(l => !l.IsConnector && l.EndJunction == zebra.Junction
                    && MathF.Abs(Vector3.Dot(l.Directions[^1], zebra.Along)) > 0.9f && Vector3.Distance(l.Points[^1], zebra.Centre) < TrafficNetwork.StopLineOffset + 1f);
                if (approach != null) return (zebra, p, k, approach);
            }
        throw new InvalidOperationException("no such corner");
    }

    /// <summary>
    /// With AutoSpawn off, the only vehicles are those a test spawns, and a CrossChance of 1 takes
    /// chance out of the walker's choice to cross.
    /// </summary>
    private static (TrafficSimulation Traffic, PedestrianSimulation Walkers) Fresh() =>
        (new TrafficSimulation(Net, 8, seed: 1) { AutoSpawn = false }, new PedestrianSimulation(Paths, 4, seed: 1) { CrossChance = 1f });

    private static void Run(TrafficSimulation traffic, PedestrianSimulation walkers, float seconds, Action each = null)
    {
        // Rounding keeps a quotient just under a whole number from losing a step, and a run of Dt
        // seconds is exactly one step. Traffic moves before the walkers, and the callback sees
        // both after the step.
        for (int k = 0, n = (int)MathF.Round(seconds / Dt); k < n; k++)
        {
            traffic.Step(Dt, traffic.Time + Dt, CoachProbe.None);
            walkers.Step(Dt, CoachProbe.None);
            each?.Invoke();
        }
    }

    /// <summary>
    /// Gives the place some metres before a corner on a closed path. With a corner at 0.5 m on a
    /// 200 m path, 1 m before it is -0.5, which wraps to 199.5. One wrap is enough only while
    /// metres is no more than the path's length.
    /// </summary>
    private static float Before(int path, int corner, float metres)
    {
        float s = Paths.CornerAt(path, corner) - metres;
        return s < 0 ? s + Paths.Length(path) : s;
    }

    [Fact]
    public void Every_crossroads_has_a_zebra_on_each_arm_that_the_walking_lines_lead_over()
    {
        foreach (var jn in Net.Junctions.Where(j => j.Signalled))
            Assert.Equal(4, Net.Crossings.Count(c => c.Junction == jn.Index));
        foreach (var city in Net.Layout.Cities)
            Assert.Contains(Enumerable.Range(0, Paths.Count), p => Enumerable.Range(0, 4).Any(k => Paths.OverFrom(p, k).Crossing >= 0)
                && Net.Layout.CityAt(Paths.Corners(p)[0], 1f) == city.Index);
        // Each connector over a junction with zebras runs over two of them: where it leaves and where it joins.
        Assert.All(Net.Lanes.Where(l => l.IsConnector && l.ConnectorOf >= 0 && Net.Junctions[l.ConnectorOf].Signalled), l => Assert.Equal(2, l.Crossings.Length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walker_steps_onto_a_zebra_only_on_its_green_and_its_waiting_brings_the_green(bool greenOnArrival)
    {
        var (zebra, path, corner, _) = Corner(signalled: true);
        var jn = Net.Junctions[zebra.Junction];
        var (traffic, walkers) = Fresh();
        walkers.Traffic = traffic;
        // Axes are 0 and 1, so ^ 1 picks the other one. Walkers may start while the road they
        // cross is red, so their green on arrival means green for the other axis.
        jn.SetGreen(greenOnArrival ? zebra.RoadAxis ^ 1 : zebra.RoadAxis);
        int w = walkers.Spawn(path, Before(path, corner, 1f), 1.3f);
        float waited = 0f;
        bool crossed = false;
        var last = WalkerState.Walking;
        Run(traffic, walkers, 40f, () =>
        {
            var now = walkers.Walkers[w].State;
            if (now == WalkerState.Waiting) waited += Dt;
            // Only the change into Crossing is checked: the lights may turn while the walker is
            // still on the stripes.
            if (now == WalkerState.Crossing && last != WalkerState.Crossing)
            {
                Assert.True(jn.WalkersMayStart(zebra.RoadAxis), "stepped out against the light");
                Assert.Equal(SignalLight.Red, jn.LightFor(zebra.RoadAxis));
            }
            if (last == WalkerState.Crossing && now == WalkerState.Walking) crossed = true;
            last = now;
        });
        Assert.True(crossed, "never got over");
        Assert.Equal(Paths.OverFrom(path, corner).ToPath, walkers.Walkers[w].Path);
        // The count must return to zero, because traffic is held for as long as the zebra is
        // occupied.
        Assert.Equal(0, zebra.WalkersOn);
        if (greenOnArrival) Assert.True(waited < 0.1f, $"waited {waited} s on its green");
        // With nobody else about, the walker's wait alone turned the lights after the shortest green.
        else Assert.InRange(waited, TrafficJunction.MinGreenSeconds, TrafficJunction.MinGreenSeconds + TrafficJunction.AmberSeconds + TrafficJunction.AllRedSeconds + 1f);
    }

    [Fact]
    public void The_queue_waits_at_its_line_while_someone_is_on_the_zebra_and_goes_once_it_is_clear()
    {
        var (zebra, path, corner, approach) = Corner(signalled: true);
        var jn = Net.Junctions[zebra.Junction];
        var (traffic, walkers) = Fresh();
        walkers.Traffic = traffic;
        // Red for the queue's road lets the walker step out first; the queue's green then has to
        // come while the walker is still crossing.
        jn.SetGreen(zebra.RoadAxis ^ 1);
        int first = traffic.Spawn(approach.Index, approach.Length - 12f, VehicleKind.Car, 0f);
        int second = traffic.Spawn(approach.Index, approach.Length - 22f, VehicleKind.Van, 0f);
        // A slow walker: still on the stripes when the queue's green comes.
        int w = walkers.Spawn(path, Before(path, corner, 1f), 0.45f);
        // The coach's way along the same lane, as the autopilot looks ahead.
        var ahead = new Vector3[12];
        var directions = new Vector3[12];
        int seg = 0;
        // The samples run from 25 m before the stop line in 3 m steps, so the last three are asked
        // for beyond the lane's end. The final one is then replaced by a point 3 m straight on
        // from its neighbour.
        for (int k = 0; k < ahead.Length; k++) ahead[k] = approach.PointAt(approach.Length - 25f + 3f * k, ref seg, out directions[k]);
        ahead[^1] = ahead[^2] + directions[^2] * 3f;
        directions[^1] = directions[^2];
        bool heldOnGreen = false;
        float lineS = approach.Length;
        Run(traffic, walkers, 60f, () =>
        {
            if (!zebra.Occupied) return;
            var v = traffic.Vehicles;
            Assert.Equal(approach.Index, v[first].Lane);
            Assert.Equal(approach.Index, v[second].Lane);
            Assert.True(v[first].S <= lineS, $"first at {v[first].S} past its line at {lineS}");
            if (jn.LightFor(approach.Axis) == SignalLight.Green)
            {
                heldOnGreen = true;
                float clear = traffic.ClearDistance(ahead, directions, 3f, 1.3f, 0f, out int blocker);
                Assert.True(clear < 30f, $"the coach would see the way clear for {clear} m");
            }
        });
        // Guards the checks in the callback: had the zebra cleared before the green, holding the
        // queue on green would never have been tested.
        Assert.True(heldOnGreen, "the queue's green never came while the walker was on the zebra");
        Assert.Equal(WalkerState.Walking, walkers.Walkers[w].State);
        Assert.NotEqual(approach.Index, traffic.Vehicles[first].Lane);
        Assert.NotEqual(approach.Index, traffic.Vehicles[second].Lane);
    }

    [Fact]
    public void At_a_zebra_without_lights_walkers_wait_for_a_gap_and_drivers_give_way_to_those_on_it()
    {
        var (zebra, path, corner, _) = Corner(signalled: false);
        // A near edge more than 12 m along the connector leaves room to spawn cars 10 m and 12 m
        // short of the stripes on the same lane.
        var connector = Net.Lanes.First(l => l.IsConnector && l.Crossings.Any(c => c.Crossing == zebra.Index && c.Near > 12f));
        var span = connector.Crossings.First(c => c.Crossing == zebra.Index);
        var (traffic, walkers) = Fresh();
        walkers.Traffic = traffic;

        // A car coming over the junction towards the zebra: the walker lets it by first.
        int car = traffic.Spawn(connector.Index, span.Near - 10f, VehicleKind.Car, 6f);
        // At 1.3 m/s the walker covers the 0.2 m in about 0.15 s, while the car needs over 1.5 s
        // for its 10 m at 6 m/s. The walker is therefore at the kerb with the car still coming.
        int w = walkers.Spawn(path, Before(path, corner, 0.2f), 1.3f);
        Run(traffic, walkers, 0.5f);
        Assert.Equal(WalkerState.Waiting, walkers.Walkers[w].State);
        Run(traffic, walkers, 8f);
        Assert.Equal(WalkerState.Crossing, walkers.Walkers[w].State);
        Assert.NotEqual(connector.Index, traffic.Vehicles[car].Lane);

        // The next car stops short of the stripes until the walker is over.
        int next = traffic.Spawn(connector.Index, MathF.Max(0f, span.Near - 12f), VehicleKind.Car, 6f);
        Run(traffic, walkers, 0.02f);
        // Runs one step at a time until the walker is off, so that a car edging over the near edge
        // is caught in the step it happens.
        while (zebra.Occupied)
        {
            Run(traffic, walkers, Dt);
            Assert.True(traffic.Vehicles[next].Lane == connector.Index && traffic.Vehicles[next].S <= span.Near, "drove onto the zebra");
        }
        // The car must have all but stopped, not merely failed to arrive yet.
        Assert.True(traffic.Vehicles[next].Speed < 0.5f);
        Run(traffic, walkers, 6f);
        Assert.NotEqual(connector.Index, traffic.Vehicles[next].Lane);
    }

    [Fact]
    public void Nobody_steps_out_in_front_of_the_coach_on_the_zebra_even_one_put_there_from_afar()
    {
        var (zebra, path, corner, _) = Corner(signalled: false);
        var (traffic, walkers) = Fresh();
        walkers.Traffic = traffic;
        walkers.Target = 1;
        int w = walkers.Spawn(path, Before(path, corner, 0.2f), 1.3f);
        var far = new CoachProbe(true, zebra.Centre + zebra.Along * 150f, zebra.Across, 3f, 1.3f);
        // Only the centre differs from the far probe, so the body stands over the stripes, lying
        // across the road.
        var onIt = far with { Centre = zebra.Centre };
        walkers.Step(Dt, far);
        // One step from 150 m away onto the stripes is a jump, not a drive.
        for (int k = 0; k < 100; k++) walkers.Step(Dt, onIt);
        Assert.Equal(WalkerState.Waiting, walkers.Walkers[w].State);
        for (int k = 0; k < 10; k++) walkers.Step(Dt, CoachProbe.None);
        Assert.Equal(WalkerState.Crossing, walkers.Walkers[w].State);
    }
}
