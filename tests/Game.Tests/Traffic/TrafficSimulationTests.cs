namespace Coachline.Game.Tests.Traffic;

public class TrafficSimulationTests
{
    private const float Dt = 0.02f;
    private static readonly TrafficNetwork Net = new(WorldLayout.Create());

    private static CoachProbe CoachAt(Vector3 p) => new(true, p, -Vector3.UnitZ, 6f, 1.3f);

    private static void Run(TrafficSimulation sim, float seconds, CoachProbe coach, Action<TrafficSimulation> each = null)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < steps; k++)
        {
            sim.Step(Dt, sim.Time + Dt, coach);
            each?.Invoke(sim);
        }
    }

    private static TrafficSimulation Manual(int capacity = 8) => new(Net, capacity, seed: 1) { AutoSpawn = false };

    [Fact]
    public void Heavy_traffic_keeps_its_gaps_and_keeps_moving()
    {
        var coach = CoachAt(Net.Layout.Cities[4].Centre + new Vector3(0, 0, 400));
        var sim = new TrafficSimulation(Net, 44, seed: 5);
        float smallest = float.PositiveInfinity;
        double moved = 0;
        Run(sim, 240f, coach, s =>
        {
            foreach (ref readonly var v in s.Vehicles.AsSpan())
            {
                if (!v.Alive) continue;
                smallest = MathF.Min(smallest, v.Gap);
                moved += v.Speed * Dt;
            }
        });
        Assert.True(sim.AliveCount > 30, $"{sim.AliveCount} alive");
        Assert.True(smallest >= 0f, $"smallest gap {smallest}");
        // On average each vehicle kept going faster than walking pace.
        Assert.True(moved / 44 / 240 > 3.0, $"average speed {moved / 44 / 240:0.00} m/s");
    }

    // Standing vehicles are not placed again each step: the pose they keep must still be the one
    // their place on the lane gives. Round a turn the body lies with its rear on the way it came
    // too, as a real vehicle's does: laid along its front's heading, a bus turning through a box
    // swept its tail metres out of its lane, across the next lane and into the coach.
    [Fact]
    public void Every_vehicle_stands_where_its_lane_puts_it_with_its_rear_on_its_way_round_turns()
    {
        var coach = CoachAt(Net.Layout.Cities[4].Centre);
        var sim = new TrafficSimulation(Net, 44, seed: 5);
        int standing = 0, turningLong = 0;
        float worst = 0f;
        string what = "";
        Run(sim, 120f, coach, s =>
        {
            foreach (ref readonly var v in s.Vehicles.AsSpan())
            {
                if (!v.Alive) continue;
                var lane = Net.Lanes[v.Lane];
                int segment = v.Segment;
                var front = lane.PointAt(v.S, ref segment, out _);
                Assert.Equal(v.Segment, segment);
                Assert.Equal(front - v.Forward * (v.Length / 2), v.Position);
                var rear = v.Position - v.Forward * (v.Length / 2);
                float off = OffWay(rear, lane);
                if (v.PreviousLane >= 0) off = MathF.Min(off, OffWay(rear, Net.Lanes[v.PreviousLane]));
                // One that appeared at the start of its lane has no way behind it: it is taken to have come straight on.
                bool cameFromNowhere = v.PreviousLane < 0 && v.S < v.Length;
                if (!cameFromNowhere && off > worst) { worst = off; what = $"{v.Kind} on lane {v.Lane}, {v.S:0.0} m along, at {s.Time:0.00} s"; }
                if (lane.IsConnector && v.Length > 9f) turningLong++;
                if (v.PreviousPosition != v.Position || v.Speed > 0f) continue;
                standing++;
            }
        });
        Assert.True(standing > 1000, $"{standing} vehicle-steps standing");
        Assert.True(turningLong > 100, $"{turningLong} steps of lorries and buses in a box");
        Assert.True(worst < 0.5f, $"a rear stood {worst:0.00} m off its way: {what}");
    }

    // How far a point lies from a lane's line, metres.
    private static float OffWay(Vector3 p, TrafficLane lane)
    {
        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < lane.Points.Length; k++)
        {
            var a = lane.Points[k];
            var ab = lane.Points[k + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void A_red_light_stops_the_queue_at_the_line_and_green_lets_it_go()
    {
        var junction = Net.Junctions.First(j => j.Signalled);
        int approach = junction.Approaches[0];
        var lane = Net.Lanes[approach];
        var sim = Manual();
        // The other axis has just been given green: this one waits at least the shortest green, amber and all-red.
        junction.SetGreen(lane.Axis ^ 1);
        int first = sim.Spawn(approach, lane.Length - 15f, VehicleKind.Car, 5f);
        int second = sim.Spawn(approach, lane.Length - 27f, VehicleKind.Van, 5f);
        int third = sim.Spawn(approach, lane.Length - 40f, VehicleKind.Car, 5f);
        Run(sim, 10f, CoachProbe.None);
        Assert.Equal(SignalLight.Red, junction.LightFor(lane.Axis));
        var v = sim.Vehicles;
        Assert.Equal(approach, v[first].Lane);
        Assert.True(v[first].S <= lane.Length && v[first].S > lane.Length - 4f, $"first stopped at {v[first].S} of {lane.Length}");
        Assert.True(v[first].Speed < 0.3f && v[second].Speed < 0.3f && v[third].Speed < 0.3f, $"{v[first].Speed} {v[second].Speed} {v[third].Speed}");
        Assert.True(v[first].S - v[first].Length - v[second].S >= TrafficSimulation.HardGap);
        Assert.True(v[second].S - v[second].Length - v[third].S >= TrafficSimulation.HardGap);

        // Someone waits at the red, so the lights change; the whole queue clears the line.
        Run(sim, 25f, CoachProbe.None);
        foreach (int i in new[] { first, second, third }) Assert.NotEqual(approach, v[i].Lane);
    }

    [Fact]
    public void Lights_keep_their_green_while_nobody_waits_at_the_red()
    {
        var junction = Net.Junctions.First(j => j.Signalled);
        var sim = Manual();
        junction.SetGreen(0);
        Run(sim, 60f, CoachProbe.None);
        Assert.Equal(SignalLight.Green, junction.LightFor(0));
        Assert.Equal(SignalLight.Red, junction.LightFor(1));
    }

    [Fact]
    public void At_a_junction_without_lights_exactly_one_side_road_vehicle_is_in_the_box_at_a_time()
    {
        var junction = Net.Junctions.First(j => !j.Signalled && j.Approaches.Count(a => !Net.Lanes[a].Major) >= 2);
        var sides = junction.Approaches.Where(a => !Net.Lanes[a].Major).Take(2).ToArray();
        var sim = Manual();
        var slots = sides.Select(a => sim.Spawn(a, Net.Lanes[a].Length - 25f, VehicleKind.Car, 6f)).ToArray();
        int most = 0;
        var passed = new HashSet<int>();
        Run(sim, 40f, CoachProbe.None, s =>
        {
            int inBox = 0;
            foreach (int i in slots)
            {
                var lane = Net.Lanes[s.Vehicles[i].Lane];
                if (lane.IsConnector && lane.ConnectorOf == junction.Index) inBox++;
                if (!lane.IsConnector && Array.IndexOf(sides, lane.Index) < 0) passed.Add(i);
            }
            most = Math.Max(most, inBox);
        });
        Assert.Equal(1, most);
        Assert.Equal(2, passed.Count);
    }

    // A van given the way with a car in front of it in its lane that was not (one that appeared
    // there) waits its turn again: it must not keep the box shut for the side road chosen next.
    [Fact]
    public void A_vehicle_given_the_way_behind_one_that_was_not_does_not_hold_the_box()
    {
        var junction = Net.Junctions.First(j => !j.Signalled && j.Approaches.Count(a => !Net.Lanes[a].Major && Net.Lanes[a].Length > 40f) >= 2);
        var sides = junction.Approaches.Where(a => !Net.Lanes[a].Major && Net.Lanes[a].Length > 40f).Take(2).ToArray();
        var sim = Manual();
        // The other side road's car comes first in the slots, so it is the one chosen to go next.
        int other = sim.Spawn(sides[1], Net.Lanes[sides[1]].Length - 1f, VehicleKind.Car);
        int front = sim.Spawn(sides[0], Net.Lanes[sides[0]].Length - 1f, VehicleKind.Car);
        int van = sim.Spawn(sides[0], Net.Lanes[sides[0]].Length - 12f, VehicleKind.Van);
        sim.Vehicles[van].Granted = true;
        var passed = new HashSet<int>();
        Run(sim, 40f, CoachProbe.None, s =>
        {
            foreach (int i in new[] { other, front, van })
            {
                var lane = Net.Lanes[s.Vehicles[i].Lane];
                if (!lane.IsConnector && Array.IndexOf(sides, lane.Index) < 0) passed.Add(i);
            }
        });
        Assert.Equal(3, passed.Count);
    }

    // A side-road driver at the line does not pull out in front of a coach coming along the
    // through road a few seconds off, whom it would still be crossing when the coach got there;
    // with the coach as far off at a crawl, it goes.
    [Theory]
    [InlineData(15f, false)]
    [InlineData(2f, true)]
    public void A_side_road_vehicle_waits_for_a_coach_coming_fast_along_the_through_road(float coachSpeed, bool goes)
    {
        var junction = Net.Junctions.First(j => !j.Signalled
            && j.Approaches.Any(a => Net.Lanes[a].Major && Net.Lanes[a].Length > 70f)
            && j.Approaches.Any(a => !Net.Lanes[a].Major));
        var through = Net.Lanes[junction.Approaches.First(a => Net.Lanes[a].Major && Net.Lanes[a].Length > 70f)];
        int side = junction.Approaches.First(a => !Net.Lanes[a].Major);
        var sim = Manual();
        int car = sim.Spawn(side, Net.Lanes[side].Length - 1f, VehicleKind.Car);
        // The coach's middle 60 m from the junction's, 4 s off at 15 m/s; it stays there, as a
        // coach coming on at that pace is always that far off in the moment the driver decides.
        int segment = 0;
        var at = through.PointAt(through.Length - (60f - junction.Radius), ref segment, out var dir);
        var coach = new CoachProbe(true, at, dir, 6f, 1.3f, coachSpeed);
        Run(sim, 10f, coach);
        Assert.Equal(goes, sim.Vehicles[car].Lane != side);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_between_the_coach_and_a_junction_goes_first(bool signalled)
    {
        // The coach queues behind a car at the line: the car must not wait for the coach to cross first.
        var junction = Net.Junctions.First(j => j.Signalled == signalled && j.Approaches.Any(a => Net.Lanes[a].Length > 30f));
        int approach = junction.Approaches.First(a => Net.Lanes[a].Length > 30f);
        var lane = Net.Lanes[approach];
        if (signalled) junction.SetGreen(lane.Axis);
        var sim = Manual();
        int car = sim.Spawn(approach, lane.Length - 1f, VehicleKind.Car);
        var line = lane.Points[^1];
        var dir = lane.Directions[^1];
        var coach = new CoachProbe(true, line - dir * (sim.Vehicles[car].Length + 3f + 6f), dir, 6f, 1.3f);
        Run(sim, 15f, coach);
        Assert.NotEqual(approach, sim.Vehicles[car].Lane);
    }

    [Fact]
    public void Vehicles_that_appear_later_appear_beyond_the_radius_and_the_count_stays_bounded()
    {
        var sim = new TrafficSimulation(Net, 28, seed: 3);
        var start = Net.Layout.Cities[0].Centre;
        var end = Net.Layout.Cities[4].Centre;
        int most = 0;
        // The coach drives from one town to the next at about 60 km/h.
        for (float t = 0; t < 60f; t += Dt)
        {
            var p = Vector3.Lerp(start, end, t / 60f);
            sim.Step(Dt, sim.Time + Dt, CoachAt(p));
            most = Math.Max(most, sim.AliveCount);
        }
        Assert.True(sim.Spawned > 28, $"{sim.Spawned} appeared");
        Assert.True(sim.NearestLaterSpawn >= TrafficSimulation.SpawnRadius, $"one appeared {sim.NearestLaterSpawn} m away");
        Assert.True(most <= 28);
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        Vector3[] Positions(int seed)
        {
            var sim = new TrafficSimulation(Net, 28, seed);
            Run(sim, 30f, CoachAt(Net.Layout.Cities[1].Centre));
            return sim.Vehicles.Select(v => v.Alive ? v.Position : Vector3.Zero).ToArray();
        }
        Assert.Equal(Positions(7), Positions(7));
        Assert.NotEqual(Positions(7), Positions(8));
    }

    [Fact]
    public void A_vehicle_waits_behind_the_coach_and_sounds_its_horn_then_drives_on_when_it_leaves()
    {
        var lane = Net.Lanes.First(l => !l.IsConnector && l.Length > 150f);
        var sim = Manual();
        int car = sim.Spawn(lane.Index, 10f, VehicleKind.Car, 10f);
        int seg = 0;
        var blockAt = lane.PointAt(60f, ref seg, out var dir);
        var coach = new CoachProbe(true, blockAt, dir, 6f, 1.3f);
        bool honked = false;
        Run(sim, 12f, coach, s => { honked |= s.Vehicles[car].Honking; s.Vehicles[car].Honking = false; });
        var v = sim.Vehicles[car];
        Assert.True(v.Speed < 0.1f);
        Assert.True(v.S < 60f - 6f - 2f, $"stopped at {v.S}");
        Assert.True(honked);
        Run(sim, 10f, CoachProbe.None);
        Assert.True(sim.Vehicles[car].S > 60f || sim.Vehicles[car].Lane != lane.Index);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.8f, true)]
    [InlineData(2.6f, false)]
    public void A_vehicle_stops_short_of_the_player_on_foot_in_its_lane_and_drives_on_once_they_step_aside(float across, bool inTheWay)
    {
        var lane = Net.Lanes.First(l => !l.IsConnector && l.Length > 150f);
        var sim = Manual();
        int car = sim.Spawn(lane.Index, 10f, VehicleKind.Car, 10f);
        int seg = 0;
        var at = lane.PointAt(60f, ref seg, out var dir);
        var right = new Vector3(-dir.Z, 0, dir.X);
        var walker = CoachProbe.OnFoot(at + right * across);
        bool honked = false;
        float slowest = float.PositiveInfinity, hardest = 0f;
        void Walk(float seconds, CoachProbe w)
        {
            int steps = (int)MathF.Round(seconds / Dt);
            for (int k = 0; k < steps; k++)
            {
                float was = sim.Vehicles[car].Speed;
                sim.Step(Dt, sim.Time + Dt, CoachProbe.None, w);
                hardest = MathF.Max(hardest, (was - sim.Vehicles[car].Speed) / Dt);
                honked |= sim.Vehicles[car].Honking;
                sim.Vehicles[car].Honking = false;
                if (sim.Vehicles[car].Lane == lane.Index && sim.Vehicles[car].S < 60f) slowest = MathF.Min(slowest, sim.Vehicles[car].Speed);
            }
        }
        Walk(12f, walker);
        var v = sim.Vehicles[car];
        if (!inTheWay)
        {
            Assert.True(v.S > 60f || v.Lane != lane.Index, "the driver stopped for someone beside the lane");
            Assert.True(slowest > 5f, $"slowed to {slowest}");
            return;
        }
        // Braked smoothly, stopped short with room kept in front, and lost patience.
        Assert.True(hardest < 5f, $"braked at {hardest} m/s²");
        Assert.True(v.Speed < 0.1f);
        Assert.InRange(60f - v.S, 3f, 8f);
        Assert.True(honked);

        // Standing there, the step allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 200; k++) sim.Step(Dt, sim.Time + Dt, CoachProbe.None, walker);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Out of the lane (onto the other one, with a step off the kerb side): the driver goes on.
        Walk(10f, CoachProbe.OnFoot(at - right * 4f));
        Assert.True(sim.Vehicles[car].S > 60f || sim.Vehicles[car].Lane != lane.Index);
    }
    // A way alongside a standing car at a side offset of some share of the clearance (the two
    // half widths and 0.3 m), from well behind it to past it, in either lane direction.
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.97f, true)]
    [InlineData(1.03f, false)]
    [InlineData(-0.97f, true)]
    [InlineData(-1.03f, false)]
    public void The_way_is_blocked_by_a_vehicle_beside_it_just_within_the_clearance(float share, bool blocked)
    {
        const float halfWidth = 1.3f, spacing = 3f;
        var lane = Net.Lanes.First(l => !l.IsConnector && l.Length > 80f);
        var sim = Manual();
        int car = sim.Spawn(lane.Index, 40f, VehicleKind.Car, 0f);
        ref var v = ref sim.Vehicles[car];
        var side = new Vector3(-v.Forward.Z, 0, v.Forward.X);
        float clearance = halfWidth + v.Width / 2 + 0.3f;
        var points = new Vector3[12];
        var directions = new Vector3[12];
        for (int k = 0; k < points.Length; k++)
        {
            points[k] = v.Position + v.Forward * (spacing * k - 20f) + side * (share * clearance);
            directions[k] = v.Forward;
        }
        float clear = sim.ClearDistance(points, directions, spacing, halfWidth, 0f, out int blocker);
        Assert.Equal(blocked, float.IsFinite(clear));
        Assert.Equal(blocked ? car : -1, blocker);
    }

    // On amber a coach too close to its line to stop in comfort goes on; one creeping up to the line
    // stops there, however near to it it has come.
    [Theory]
    [InlineData(1.5f, 1.2f, true)]
    [InlineData(12f, 6f, false)]
    public void On_amber_only_a_coach_too_close_to_stop_goes_on(float speed, float toLine, bool stops)
    {
        var sim = Manual();
        var junction = Net.Junctions.First(j => j.Signalled);
        var lane = Net.Lanes[junction.Approaches[0]];
        junction.SetGreen(lane.Axis);
        junction.StepLights(TrafficJunction.MinGreenSeconds + 0.1f, waitingOnGreen: false, waitingOnRed: true);
        Assert.Equal(SignalLight.Amber, junction.LightFor(lane.Axis));
        var line = lane.Points[^1];
        var dir = lane.Directions[^1];
        var points = new Vector3[8];
        var directions = new Vector3[8];
        for (int k = 0; k < points.Length; k++)
        {
            points[k] = line + dir * (3f * k - toLine);
            directions[k] = dir;
        }
        float clear = sim.ClearDistance(points, directions, 3f, 1.3f, speed, out _);
        Assert.Equal(stops, float.IsFinite(clear));
    }
}
