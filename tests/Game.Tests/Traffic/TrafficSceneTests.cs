namespace Coachline.Game.Tests.Traffic;

[Collection(RunStateCollection.Name)]
public class TrafficSceneTests
{
    private static GameTestHost Start(string traffic = null, bool fromCommandLine = false, string time = null)
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        if (time != null) game.Runtime.App.LaunchValues[SkyView.TimeValue] = time;
        if (traffic != null)
        {
            game.Runtime.App.Settings.Traffic = traffic;
            game.Runtime.App.Settings.TrafficFromCommandLine = fromCommandLine;
        }
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        game.Load(SceneNames.GamePlay);
        return game;
    }

    [Theory]
    [InlineData(null, TrafficDensity.Normal)]
    [InlineData("heavy", TrafficDensity.Heavy)]
    [InlineData("off", TrafficDensity.Off)]
    public void The_roads_fill_to_the_density_of_the_settings_around_the_coach(string setting, TrafficDensity expected)
    {
        using var game = Start(setting);
        game.RunSeconds(2);
        var traffic = TrafficSystem.Of(game.Scene);
        Assert.Equal(expected, traffic.Density);
        Assert.Equal(TrafficSettings.VehiclesFor(expected), traffic.LiveCount);
        int shown = 0;
        foreach (var body in traffic.Bodies) if (body.IsActive) shown++;
        Assert.Equal(traffic.LiveCount, shown);
    }

    [Fact]
    public void The_pause_panel_button_steps_the_density_keeps_the_choice_and_changes_the_roads()
    {
        using var game = Start("light", fromCommandLine: true);
        game.RunSeconds(1);
        var button = game.Scene.FindIncludingInactive("TrafficBtn");
        var chooser = button.Get<TrafficDensityChooser>();
        chooser.Next();
        var traffic = TrafficSystem.Of(game.Scene);
        Assert.Equal(TrafficDensity.Normal, traffic.Density);
        Assert.Equal((int)TrafficDensity.Normal + 1, game.Prefs.GetInt(TrafficSettings.DensityKey));
        Assert.Equal("Normal", chooser.Label.Text);
        // The player's choice now holds over the settings file's.
        Assert.Equal(TrafficDensity.Normal, TrafficSettings.Current(game.Runtime.App.Settings, game.Prefs));
        game.RunSeconds(3);
        Assert.True(traffic.LiveCount > TrafficSettings.VehiclesFor(TrafficDensity.Light));
    }

    [Fact]
    public void Traffic_passing_the_coach_allocates_nothing_once_warmed_up_even_when_a_slot_changes_kind()
    {
        using var game = Start("heavy");
        var traffic = TrafficSystem.Of(game.Scene);
        game.RunSeconds(5);
        Assert.NotNull(PlayerVehicle.Active);
        int changes = traffic.BoxChanges;
        int carried = 0;
        // A minute of heavy traffic past the coach at the depot: vehicles come and go, take their
        // solid boxes near the coach (some of another kind than their slot's), and their objects (with
        // their lamps below) are switched on and off.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            game.Step();
            if (frame % 30 != 0) continue;
            for (int i = 0; i < traffic.Solids.Length; i++)
                if (traffic.Solids[i].Transform.Position.Y > -100f) carried++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(carried > 0, "no vehicle came near enough to the coach to carry its box");
        Assert.True(traffic.BoxChanges > changes, "no slot took another kind's box");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1f / 60f)]  // a step in most frames, none in some
    [InlineData(1f / 15f)]  // several steps in each frame
    public void Every_frame_draws_each_vehicle_between_its_last_two_poses(float frameTime)
    {
        using var game = Start("heavy");
        game.Runtime.IsDrawn = true;
        game.Host.FrameTime = frameTime;
        var traffic = TrafficSystem.Of(game.Scene);
        game.RunSeconds(3);
        int moving = 0, still = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            game.Step();
            float alpha = game.Clock.PhysicsAlpha;
            var vehicles = traffic.Simulation.Vehicles;
            for (int i = 0; i < vehicles.Length; i++)
            {
                ref var v = ref vehicles[i];
                if (!v.Alive) continue;
                bool stood = v.PreviousPosition == v.Position && v.PreviousForward == v.Forward;
                var at = stood ? v.Position : Vector3.Lerp(v.PreviousPosition, v.Position, alpha);
                var heading = stood ? v.Forward : Vector3.Lerp(v.PreviousForward, v.Forward, alpha);
                var t = traffic.Bodies[i].Transform;
                // Exactly: a pose left over from an earlier step or frame is a vehicle drawn where it is not.
                Assert.True(at == t.Position, $"slot {i} drawn at {t.Position}, not {at}");
                float turned = 1f - MathF.Abs(Quaternion.Dot(MathUtil.Yaw(MathUtil.HeadingDegrees(heading)), t.Rotation));
                Assert.True(turned < 1e-6f, $"slot {i} turned away from its heading by {turned}");
                if (stood) still++; else moving++;
            }
        }
        Assert.True(moving > 0 && still > 0, $"{moving} moving, {still} standing");
    }
    // A window uploads a mesh the first time it is drawn, which allocates: every mesh the pooled
    // vehicles, their lamps and the walkers take on during play must be one drawn at the load or
    // one the scene names as shown later, so the first lorry or walker seen costs the frame nothing.
    [Theory]
    [InlineData("11:00")]
    [InlineData("22:00")]   // the vehicles' lamps on
    public void Every_mesh_the_traffic_and_the_walkers_take_on_is_readied_with_the_scene(string time)
    {
        using var game = Start("heavy", time: time);
        game.Runtime.IsDrawn = true;
        var readied = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var scene in new[] { game.Scene, game.Runtime.Persistent })
        {
            for (int i = 0; i < scene.Live.Visuals.Count; i++) readied.Add(scene.Live.Visuals[i].Mesh);
            readied.UnionWith(scene.MeshesShownLater);
        }
        var late = new SortedSet<string>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            game.Step();
            if (frame % 5 != 0) continue;
            var live = game.Scene.Live.Visuals;
            for (int i = 0; i < live.Count; i++)
            {
                var mesh = live[i].Mesh;
                if (mesh == null || !InTrafficOrWalkers(live[i].Object)) continue;
                seen++;
                if (!readied.Contains(mesh)) late.Add($"{mesh.Name} on {live[i].Object.Name}");
            }
        }
        Assert.True(seen > 0);
        Assert.True(TrafficSystem.Of(game.Scene).LiveCount > 0 && PedestrianSystem.Of(game.Scene).LiveCount > 0, "traffic and walkers came");
        Assert.Empty(late);
    }

    private static bool InTrafficOrWalkers(SceneObject o)
    {
        while (o.Transform.Parent != null) o = o.Transform.Parent.Object;
        return o.Name is TrafficSystem.ObjectName or PedestrianSystem.ObjectName;
    }

    // Near the coach every vehicle carries its box where it is; further off the boxes wait under
    // the world, but a plan of the way ahead sees them out to its own radius, at once.
    [Fact]
    public void Boxes_ride_only_near_the_coach_and_a_plan_sees_them_further_out()
    {
        using var game = Start("heavy");
        var traffic = TrafficSystem.Of(game.Scene);
        var physics = game.Scene.Physics;
        var vehicles = traffic.Simulation.Vehicles;
        bool Carried(int i) => traffic.Solids[i].Transform.Position.Y > -100f;
        float FromCoach(int i) => Vector3.Distance(vehicles[i].Position, traffic.Coach.Centre);
        int far = -1;
        for (int frame = 0; frame < 60 * 60 && far < 0; frame++)
        {
            game.Step();
            for (int i = 0; i < vehicles.Length; i++)
            {
                if (!vehicles[i].Alive) continue;
                float d = FromCoach(i);
                if (d < TrafficSystem.SolidRadius - 2f) Assert.True(Carried(i), $"slot {i} at {d:0.0} m carries no box");
                if (d > TrafficSystem.SolidRadius + 2f) Assert.False(Carried(i), $"slot {i} at {d:0.0} m carries its box");
                if (d > TrafficSystem.SolidRadius + 5f && d < TrafficSystem.PlanningRadius - 5f) far = i;
            }
        }
        Assert.True(far >= 0, "no vehicle passed between the two radii");

        traffic.CarrySolidsForPlanning();
        var p = vehicles[far].Position;
        Assert.True(physics.CastRay(p + new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(traffic.Solids[far], hit.Collider.Object);
        long steps = game.Clock.PhysicsStepCount;
        while (game.Clock.PhysicsStepCount == steps) game.Step();
        if (FromCoach(far) > TrafficSystem.SolidRadius + 2f) Assert.False(Carried(far), "the box rode on after the plan");
    }

    // The coach as the traffic sees it is kept between asks while the coach stands still; moved
    // (driven, or put somewhere by code) or gone, it is seen there at once.
    [Fact]
    public void The_traffic_sees_the_coach_where_it_is_after_each_move()
    {
        using var game = Start("heavy");
        var traffic = TrafficSystem.Of(game.Scene);
        game.RunSeconds(0.5);
        var coach = PlayerVehicle.Active;
        var before = traffic.Coach;
        Assert.True(before.Present);
        Assert.Equal(before, traffic.Coach);

        coach.Transform.Position += new Vector3(40f, 0f, 0f);
        var moved = traffic.Coach;
        Assert.Equal(before.Centre + new Vector3(40f, 0f, 0f), moved.Centre, new Vector3Near(1e-3f));
        coach.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * coach.Transform.Rotation;
        Assert.True(Vector3.Dot(traffic.Coach.Forward, moved.Forward) < 0.1f, "the turned coach faces the old way");

        coach.Object.IsActive = false;
        Assert.False(traffic.Coach.Present);
        coach.Object.IsActive = true;
        Assert.True(traffic.Coach.Present);
    }

    // The signal lamps are switched only while the scene is drawn; the first drawn frame shows
    // each signal as it stands, one lamp lit per junction and axis.
    [Fact]
    public void Signal_lamps_show_each_light_from_the_first_drawn_frame()
    {
        using var game = Start("heavy");
        game.RunSeconds(3);
        var view = game.Scene.AllComponents<TrafficLightView>().Single();
        game.Runtime.IsDrawn = true;
        game.Step();
        var junctions = view.Network.Junctions;
        for (int j = 0; j < view.Lamps.Length; j++)
            for (int axis = 0; axis < 2; axis++)
            {
                int light = (int)junctions[view.Junctions[j]].LightFor(axis);
                for (int k = 0; k < 3; k++)
                    Assert.Equal(k == light, view.Lamps[j][axis * 3 + k].IsActive);
            }
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    // Work skipped when nothing is drawn is work for the eyes only: the same drive, drawn or not,
    // leaves the coach, every vehicle and every walker in the same place.
    [Fact]
    public void A_drive_plays_the_same_whether_or_not_the_scene_is_drawn()
    {
        (Vector3 Coach, Vector3[] Vehicles, Vector3[] Walkers) Drive(bool drawn)
        {
            using var game = Start("heavy");
            game.Runtime.IsDrawn = drawn;
            game.RunSeconds(1);
            var start = PlayerVehicle.Active.Transform.Position;
            game.Runtime.Input.Inject(Key.Up, true);
            game.RunSeconds(20);
            game.Runtime.Input.Inject(Key.Up, false);
            game.RunSeconds(2);
            Assert.True(Vector3.Distance(start, PlayerVehicle.Active.Transform.Position) > 5f, "the coach drove off");
            var traffic = TrafficSystem.Of(game.Scene);
            var walkers = PedestrianSystem.Of(game.Scene);
            return (PlayerVehicle.Active.Transform.Position,
                traffic.Simulation.Vehicles.Select(v => v.Alive ? v.Position : Vector3.Zero).ToArray(),
                walkers.Simulation.Walkers.Select(w => w.Alive ? w.Position : Vector3.Zero).ToArray());
        }
        var headless = Drive(drawn: false);
        var drawn = Drive(drawn: true);
        Assert.Equal(drawn.Coach, headless.Coach);
        Assert.Equal(drawn.Vehicles, headless.Vehicles);
        Assert.Equal(drawn.Walkers, headless.Walkers);
    }
}
