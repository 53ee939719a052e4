namespace Coachline.Game.Tests.Traffic;

[Collection(RunStateCollection.Name)]
public class PedestrianTests
{
    private const float Dt = 0.02f;
    private static readonly WorldLayout Layout = WorldLayout.Create();
    private static readonly TrafficNetwork Net = new(Layout);
    // With the zebras, so that walkers cross the streets as they do in the game.
    private static readonly PedestrianPaths Paths = new(Layout, Net);

    private static CoachProbe CoachAt(Vector3 p) => new(true, p, -Vector3.UnitZ, 6f, 1.3f);

    private static void Run(PedestrianSimulation sim, float seconds, Func<float, CoachProbe> coach, Action<PedestrianSimulation> each = null)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < steps; k++)
        {
            sim.Step(Dt, coach(k * Dt));
            each?.Invoke(sim);
        }
    }

    [Fact]
    public void Every_town_has_walking_paths_and_walkers_appearing_later_appear_beyond_the_radius_and_stay_bounded()
    {
        foreach (var city in Layout.Cities)
            Assert.Contains(Enumerable.Range(0, Paths.Count), p => Layout.CityAt(Paths.Corners(p)[0], 1f) == city.Index);
        var sim = new PedestrianSimulation(Paths, 20, seed: 3);
        int most = 0;
        // The coach drives through every town in turn at town speed, with the open road between.
        var towns = Layout.Cities.Select(c => c.Centre).ToArray();
        for (int leg = 0; leg + 1 < towns.Length; leg++)
        {
            var a = towns[leg] + new Vector3(-150, 0, 50);
            var b = towns[leg] + new Vector3(150, 0, 50);
            Run(sim, 30f, t => CoachAt(Vector3.Lerp(a, b, t / 30f)), s => most = Math.Max(most, s.AliveCount));
            Run(sim, 2f, _ => CoachAt(towns[leg + 1] + new Vector3(-150, 0, 50)));
        }
        Assert.True(sim.Spawned > 40, $"{sim.Spawned} appeared");
        Assert.True(sim.NearestLaterSpawn >= PedestrianSimulation.SpawnRadius, $"one appeared {sim.NearestLaterSpawn} m away");
        Assert.True(most <= 20, $"{most} at once");
    }

    [Fact]
    public void The_same_seed_gives_the_same_walkers()
    {
        Vector3[] Positions(int seed)
        {
            var sim = new PedestrianSimulation(Paths, 20, seed);
            Run(sim, 30f, _ => CoachAt(Layout.Cities[1].Centre));
            return sim.Walkers.Select(w => w.Alive ? w.Position : Vector3.Zero).ToArray();
        }
        Assert.Equal(Positions(7), Positions(7));
        Assert.NotEqual(Positions(7), Positions(8));
    }

    // A walker turning a block's corner walks round it well back from the kerb's point, where a
    // turning coach's inner side runs; one going straight over the zebra there walks up to it square.
    // Either way it moves on smoothly, at its pace, without a jump.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void At_a_corner_a_walker_rounds_it_back_from_the_kerb_or_walks_up_square_to_cross_without_a_jump(float crossChance)
    {
        int path = Enumerable.Range(0, Paths.Count).First(p =>
            Layout.CityAt(Paths.Corners(p)[0], 1f) >= 0 && Enumerable.Range(0, 4).Any(k => Paths.OverFrom(p, k).Crossing >= 0)
            && MathF.Abs(Paths.RoundOf(p) - PedestrianPaths.CornerRound) < 1e-3f);
        int corner = Enumerable.Range(1, 3).First(k => Paths.OverFrom(path, k).Crossing >= 0);
        var at = Paths.Corners(path)[corner];
        var node = Layout.Roads.Nodes.OrderBy(n => Vector3.DistanceSquared(n, at)).First();
        float kerb = WorldLayout.RoadWidth / 2;
        var kerbPoint = node + new Vector3(MathF.Sign(at.X - node.X) * kerb, 0, MathF.Sign(at.Z - node.Z) * kerb);
        var sim = new PedestrianSimulation(Paths, 2, seed: 1) { CrossChance = crossChance };
        const float pace = 1.3f;
        int w = sim.Spawn(path, Paths.CornerAt(path, corner) - PedestrianPaths.CornerRound - 3f, pace);
        float nearest = float.MaxValue, longestStep = 0f;
        Run(sim, 40f, _ => CoachProbe.None, s =>
        {
            var p = s.Walkers[w];
            nearest = MathF.Min(nearest, Vector3.Distance(p.Position, kerbPoint));
            longestStep = MathF.Max(longestStep, Vector3.Distance(p.Position, p.PreviousPosition));
        });
        Assert.True(longestStep <= pace * Dt + 1e-3f, $"jumped {longestStep} m in a step");
        if (crossChance == 0f) Assert.True(nearest > 5f, $"came within {nearest} m of the kerb's corner");
        else Assert.True(nearest < 3f, $"kept {nearest} m from the kerb's corner going over");
    }

    [Fact]
    public void Walkers_keep_to_the_pavements_off_the_carriageways_bays_and_yards_and_keep_walking()
    {
        var sim = new PedestrianSimulation(Paths, 30, seed: 5);
        var start = Layout.Cities[0].Centre;
        var moved = new float[30];
        var pushed = new bool[30];
        var bays = Layout.Cities.SelectMany(c => new[] { c.StartStop, c.DestinationStop, c.FuelStation, c.DepotYard }).Where(b => b != null).ToArray();
        int checks = 0;
        Run(sim, 60f, t => CoachAt(start + new Vector3(MathF.Sin(t / 10f) * 100f, 0, 0)), s =>
        {
            for (int i = 0; i < s.Walkers.Length; i++)
            {
                var w = s.Walkers[i];
                if (!w.Alive) continue;
                moved[i] += Vector3.Distance(w.Position, w.PreviousPosition);
                // One the coach has pushed aside is off its line until it drifts back.
                pushed[i] |= w.Offset != Vector3.Zero;
                if (checks++ % 7 != 0 || w.Offset != Vector3.Zero) continue;
                if (w.State == WalkerState.Crossing)
                {
                    Assert.True(Net.Crossings[Paths.OverFrom(w.Path, w.Corner).Crossing].Covers(w.Position - w.Offset, 2.8f), $"walker {i} at {w.Position} is off its zebra");
                    continue;
                }
                var near = Layout.Roads.Nearest(w.Position, out _, out _);
                float fromCentre = Vector3.Distance(new Vector3(near.X, 0, near.Z), w.Position);
                Assert.True(fromCentre >= WorldLayout.RoadWidth / 2 + 1.5f, $"walker {i} at {w.Position} is {fromCentre} m from a road's centre");
                Assert.DoesNotContain(bays, b => b.Contains(w.Position, 0.5f));
                Assert.NotEqual(-1, Layout.CityAt(w.Position, 1f));
            }
        });
        Assert.True(sim.AliveCount > 20);
        // At a walking pace: a minute covers some tens of metres, never a drive's worth.
        Assert.All(moved.Where((m, i) => m > 0 && !pushed[i]), m => Assert.InRange(m, 5f, 60f * PedestrianSimulation.FastestPace + 0.5f));
    }

    [Fact]
    public void Walking_appearing_and_leaving_allocate_nothing()
    {
        var traffic = new TrafficSimulation(Net, 20, seed: 1);
        var sim = new PedestrianSimulation(Paths, 30, seed: 1) { Traffic = traffic };
        var a = Layout.Cities[2].Centre + new Vector3(-150, 0, 50);
        var b = Layout.Cities[2].Centre + new Vector3(150, 0, 50);
        Func<float, CoachProbe> drive = t => CoachAt(Vector3.Lerp(a, b, t / 30f));
        void Both(float seconds)
        {
            for (int k = 0, n = (int)MathF.Round(seconds / Dt); k < n; k++)
            {
                var coach = drive(k * Dt);
                traffic.Step(Dt, traffic.Time + Dt, coach);
                sim.Step(Dt, coach);
            }
        }
        Both(2f);
        int spawned = sim.Spawned;
        int crossings = sim.CrossingsStarted;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Both(30f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(sim.Spawned > spawned, "nobody new appeared on the way");
        Assert.True(sim.CrossingsStarted > crossings, "nobody crossed a street on the way");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_driving_scene_shows_the_walkers_at_the_traffic_density_without_bodies()
    {
        PlayerVehicle.Active = null;
        using var game = new GameTestHost();
        game.Runtime.App.Settings.Traffic = "light";
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        game.Load(SceneNames.GamePlay);
        game.RunSeconds(2);
        var walkers = PedestrianSystem.Of(game.Scene);
        Assert.Equal(TrafficSettings.WalkersFor(TrafficDensity.Light), walkers.LiveCount);
        Assert.Equal(walkers.LiveCount, walkers.Visuals.Count(v => v.Enabled));
        foreach (var b in walkers.Bodies)
            Assert.Single(b.Components);
        TrafficSystem.Of(game.Scene).Density = TrafficDensity.Off;
        game.RunSeconds(1);
        Assert.Equal(0, walkers.LiveCount);
        Assert.DoesNotContain(walkers.Visuals, v => v.Enabled);
    }

    // A coach standing across a walker's line (pulled up onto the pavement, a corner cut): the
    // walker stops short of its side without touching it, and walks on once it has gone.
    [Fact]
    public void A_walker_stops_short_of_a_coach_standing_across_its_line_and_walks_on_when_it_goes()
    {
        var sim = new PedestrianSimulation(Paths, 1, seed: 1) { CrossChance = 0f, Target = 1 };
        // The middle of a block's first side, well clear of its corners.
        float Side(int p) => Vector3.Distance(Paths.Corners(p)[0], Paths.Corners(p)[1]);
        int path = Enumerable.Range(0, Paths.Count).First(p => Side(p) > 40f);
        float middle = Side(path) / 2;
        int slot = sim.Spawn(path, middle - 12f, 1.5f);
        var side = Paths.PointAt(path, middle, out var along);
        var coach = new CoachProbe(true, side, new Vector3(-along.Z, 0, along.X), 6f, 1.3f);
        Run(sim, 15f, _ => coach);
        // Held where its next step would bring it within reach of the body.
        float stop = middle - coach.HalfWidth - PedestrianSimulation.Radius - 0.25f;
        Assert.InRange(sim.Walkers[slot].S, stop - 0.05f, stop + 1e-3f);
        Assert.Equal(0, sim.CoachTouches);
        Run(sim, 10f, _ => CoachProbe.None);
        Assert.True(sim.Walkers[slot].S > middle + 5f, $"still at {sim.Walkers[slot].S} m");
    }

    // A distance round a path wraps: one round more or less, or exactly one round, is the same
    // spot facing the same way as the distance within the first round.
    [Theory]
    [InlineData(0f)]
    [InlineData(3.7f)]
    [InlineData(1f)]    // a whole round
    [InlineData(-0.25f)]
    [InlineData(2.6f)]
    public void A_distance_round_a_path_wraps_to_the_same_spot(float rounds)
    {
        for (int path = 0; path < Paths.Count; path += 7)
        {
            float len = Paths.Length(path);
            float s = rounds * len;
            float within = s % len;
            if (within < 0) within += len;
            foreach (int square in new[] { -1, 0, 1 })
            {
                var p = Paths.PointAt(path, s, out var f, square);
                var q = Paths.PointAt(path, within, out var g, square);
                Assert.True(p.Equals(q) && f.Equals(g), $"path {path} at {s}: {p} {f} against {q} {g}");
            }
        }
    }

    // A slow walker with two quicker ones coming up behind on the same pavement, in slots in
    // either order: they bunch up behind it and never come nearer than the spacing.
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 2, 0)]
    public void Quicker_walkers_keep_their_spacing_behind_a_slow_one(int slowSlot, int nearSlot, int farSlot)
    {
        var sim = new PedestrianSimulation(Paths, 3, seed: 1) { CrossChance = 0f, Target = 0 };
        int path = Enumerable.Range(0, Paths.Count).First(p => Paths.Length(p) > 60f);
        var slots = new int[3];
        var slotOf = new[] { slowSlot, nearSlot, farSlot };
        // Spawning fills the lowest free slot: make them in the order of the slots asked for.
        foreach (int walker in Enumerable.Range(0, 3).OrderBy(k => slotOf[k]))
            slots[walker] = sim.Spawn(path, 30f - 4f * walker, walker == 0 ? 0.5f : 1.6f);
        Assert.Equal(slotOf, slots);
        float len = Paths.Length(path);
        float Gap(int behind, int ahead)
        {
            float d = sim.Walkers[slots[ahead]].S - sim.Walkers[slots[behind]].S;
            return d < 0 ? d + len : d;
        }
        float closest = float.PositiveInfinity;
        Run(sim, 20f, _ => CoachProbe.None, _ => closest = MathF.Min(closest, MathF.Min(Gap(1, 0), Gap(2, 1))));
        Assert.True(closest >= PedestrianSimulation.Spacing - 1e-3f, $"closest {closest:0.000} m");
        Assert.True(Gap(1, 0) < PedestrianSimulation.Spacing + 0.1f && Gap(2, 1) < PedestrianSimulation.Spacing + 0.1f, "they caught up");
    }
}
