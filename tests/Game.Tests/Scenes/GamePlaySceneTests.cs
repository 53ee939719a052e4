/*
 * Tests the GamePlay scene as a whole: how it is put together and how it plays. Start chooses a
 * coach and a start point through the preferences and loads the scene; the controller on
 * CanvasMannager then gives access to the coaches, zones, passengers and panels. Some tests
 * inspect the wiring, partly by reflection over the controller's public fields, while others step
 * the game and follow the coach, the minimap or a whole job. WorldLayout.Create supplies the bays,
 * depots and roads that positions are checked against.
 */
using Timer = Coachline.Game.Driving.Timer;

namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// Start resets the static PlayerVehicle.Active, so these tests must not run at the same time as
/// others that use it.
/// </summary>
[Collection(RunStateCollection.Name)]
public class GamePlaySceneTests
{
    /// <summary>
    /// The order is the city number, and each stem begins the names of that city's fields: 0 with
    /// "Routes" gives SwatRoutes. The names shown to the player differ: city 0 is London and city 1
    /// Glasgow.
    /// </summary>
    private static readonly string[] Stems = { "Swat", "Peshawar", "Lahore", "Murree", "Islamabad" };

    // Objects that behaviours find by name keep those names whatever field holds them.
    private static readonly string[] FoundByName = { "CanvasMannager", "MyMusicMannager", "PetrolBar", "StopBar", "FinalStopBar" };

    /// <summary>
    /// Returns before the first step, when the coaches are still inactive; callers that need the
    /// chosen one must step the game first.
    /// </summary>
    private static GameTestHost Start(int bus = 0, int startPoint = 0)
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        // Both choices are stored before the load, so the scene finds them when it starts.
        game.Prefs.SetInt(PrefKeys.BikeNumber, bus);
        game.Prefs.SetInt(PrefKeys.PlayerIntailPos, startPoint);
        game.Load(SceneNames.GamePlay);
        return game;
    }

    private static CanavasMannager Controller(GameTestHost g) => g.Object("CanvasMannager").Get<CanavasMannager>();

    /// <summary>
    /// Looks a public field up by name; a misspelt name gives null from GetField and fails the test
    /// at once.
    /// </summary>
    private static object Field(CanavasMannager m, string name) => typeof(CanavasMannager).GetField(name).GetValue(m);

    [Fact]
    public void Passengers_of_one_outfit_share_its_poses_but_walk_on_their_own()
    {
        using var g = Start();
        var animators = g.Scene.AllComponents<FlagAnimator>()
            .Where(a => a.Object.Tag == DrivingTags.Pessanger)
            .ToList();
        Assert.True(animators.Count > 8, $"{animators.Count} passengers");
        // Each passenger is drawn by a child called Figure; Single fails if there is none or more
        // than one.
        MeshVisual Drawn(FlagAnimator a) => a.Object.Transform.Children.Single(c => c.Object.Name == "Figure").Object.Get<MeshVisual>();
        // The standing meshes are noted now, in the order of animators, to be compared after the
        // walk.
        var standing = animators.Select(a => Drawn(a).Mesh).ToList();
        // Eight outfits: more passengers than that wear the same poses, not copies of them.
        Assert.Equal(8, standing.Distinct().Count());

        var walker = animators[0];
        // Another passenger in the same outfit, found by the mesh both share while standing.
        var twin = animators.Skip(1).First(a => Drawn(a).Mesh == Drawn(walker).Mesh);
        walker.SetFlag(AnimatorFlags.Walk, true);
        g.Step(20);
        Assert.NotSame(standing[0], Drawn(walker).Mesh);
        // The twin still has its standing mesh, so walking swaps the walker's mesh and doesn't
        // alter the shared pose.
        Assert.Same(standing[animators.IndexOf(twin)], Drawn(twin).Mesh);
    }

    [Fact]
    public void The_worlds_textures_are_painted_only_when_something_reads_them()
    {
        using var g = Start();
        g.Step(30);
        // Many objects share a texture, so duplicates are dropped before grouping by name; visuals
        // without a material or texture are left out.
        var textures = g.Scene.AllComponents<MeshVisual>().Select(v => v.Material?.MainTexture).Where(t => t != null).Distinct().ToLookup(t => t.Name);
        // A headless run never draws, so it never pays for painting the ground, the walls or the signs.
        foreach (var name in new[] { "grass", "asphalt", "pavement", "facade", "signs" })
            Assert.All(textures[name], t => Assert.False(t.IsPainted, name));
        // Read, the sign boards are there: the first city's green board beside its white rim.
        var signs = textures["signs"].Single();
        // Get is what makes the texture paint itself, so these reads must come after the unpainted
        // check above and before the painted one below.
        Assert.Equal(Color.Rgb(0, 98, 65), signs.Get(8, 30));
        Assert.Equal(new Color(0.97f, 0.97f, 0.97f), signs.Get(4, 30));
        Assert.True(signs.IsPainted);
    }

    [Fact]
    public void Every_field_of_every_behaviour_is_filled()
    {
        using var g = Start();
        foreach (var b in g.Scene.AllComponents<Behaviour>())
        {
            var type = b.GetType();
            // Behaviours from outside the game's own namespaces are not held to this rule.
            if (type.Namespace == null || !type.Namespace.StartsWith("Coachline.Game", StringComparison.Ordinal)) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Numbers, flags and vectors can't be null, so there is nothing to check.
                if (field.FieldType.IsValueType) continue;
                var value = field.GetValue(b);
                Assert.True(value != null, $"{type.Name}.{field.Name} on {b.Object.Name} is not filled");
                if (value is Array a)
                {
                    // An array has to hold something and have no gaps, since code that indexes it
                    // would fail on either.
                    Assert.True(a.Length > 0, $"{type.Name}.{field.Name} on {b.Object.Name} is empty");
                    for (int i = 0; i < a.Length; i++) Assert.True(a.GetValue(i) != null, $"{type.Name}.{field.Name}[{i}] on {b.Object.Name} is not filled");
                }
            }
        }
    }

    [Fact]
    public void Objects_are_named_after_the_fields_and_handlers_that_use_them()
    {
        using var g = Start();
        var m = Controller(g);
        // Collects the objects that fields point to. It must be complete before the button check
        // below, which applies to the ones left over.
        var referenced = new HashSet<SceneObject>();
        foreach (var field in typeof(CanavasMannager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            switch (field.GetValue(m))
            {
                case SceneObject o: Named(field.Name, o); break;
                case Component c: Named(field.Name, c.Object); break;
                case Array a:
                    for (int i = 0; i < a.Length; i++)
                        if (a.GetValue(i) is SceneObject or Component) Named(field.Name + i, Of(a.GetValue(i)));
                    break;
            }
        }

        var timer = g.Object("CanvasMannager").Get<Timer>();
        Named("timertext", timer.timertext.Object);
        // Seats are numbered from 0 again on each coach, so their names are unique within a coach
        // but not in the scene.
        foreach (var seats in m.MyBusPessangerPos.Select(p => p.Get<PessangerSeats>()))
            for (int k = 0; k < seats.TotalSeats.Length; k++) Assert.Equal("TotalSeats" + k, seats.TotalSeats[k].Name);
        foreach (var zone in g.Scene.AllComponents<StopZone>()) Assert.Equal(zone.Object.Name + "Bar", zone.MyFinalStopBar.Name);
        foreach (var name in FoundByName) Assert.NotNull(g.Scene.Find(name));

        // A button that no field holds is named after the handler it calls.
        var canvas = m.MyCanavasAnimator.Object;
        var buttons = new List<UiButton>();
        canvas.FindAllInTree(buttons);
        Assert.NotEmpty(buttons);
        // For these buttons the object's name and the action must be the same text, so renaming a
        // handler means renaming its button.
        foreach (var b in buttons.Where(b => !referenced.Contains(b.Object)))
            Assert.Equal(b.Action, b.Object.Name);
        foreach (var handler in new[] { "PauseBtnFunction", "ResumeBtnFunction", "RestartBtnFunction", "MainMenuBtnFunction", "HronBtnFunction",
                     "NextBtnFunction", "GetFreeCoinBtnFunction", "WatchVideoToDoubleRewardBtFunction", "ChangeCameraBtnFunction" })
            Assert.Contains(buttons, b => b.Object.Name == handler);

        // Notes the object as referenced in either case, but skips the name check for those in
        // FoundByName, whose names are fixed by lookups.
        void Named(string expected, SceneObject o)
        {
            referenced.Add(o);
            if (!FoundByName.Contains(o.Name)) Assert.Equal(expected, o.Name);
        }
    }

    /// <summary>
    /// Fields may hold the object itself or one of its components; both lead to the same object.
    /// </summary>
    private static SceneObject Of(object element) => element as SceneObject ?? ((Component)element).Object;

    [Fact]
    public void Lists_cover_every_coach_start_point_city_and_route()
    {
        using var g = Start();
        var m = Controller(g);
        int coaches = CoachCatalogue.Current.Count;
        // These lists are indexed by coach number, so a new coach in the catalogue needs an entry
        // in each.
        Assert.Equal(coaches, m.MyPlayer.Length);
        Assert.Equal(coaches, m.MyBusAnimator.Length);
        Assert.Equal(coaches, m.MyBusDoorCameraPos.Length);
        Assert.Equal(coaches, m.MyBusPessangerPos.Length);
        Assert.Equal(4, m.MyPlayerIntailPos.Length);
        Assert.Equal(4, m.lvlbtn.Length);
        Assert.Equal(2, m.TotalCoinsText.Length);
        foreach (var list in new[] { m.JobDollerText, m.JobFromCityText, m.JobToCityText, m.JobDistanceText, m.JobTimeText }) Assert.Equal(4, list.Length);
        foreach (var target in m.MyBusPessangerPos) Assert.True(target.Get<PessangerSeats>().TotalSeats.Length >= 5);

        // Written out because these field names don't follow the stems: Peshawar's list is
        // PeshwarPessangers and Murree's is MureePessangers.
        string[] passengerFields = { "SwatPessagers", "PeshwarPessangers", "LahorePessangers", "MureePessangers", "IslamabadPessangers" };
        for (int c = 0; c < Stems.Length; c++)
        {
            var passengers = (SceneObject[])Field(m, passengerFields[c]);
            var waiting = (SceneObject[])Field(m, Stems[c] + "PassangerIntailPos");
            Assert.Equal(5, passengers.Length);
            Assert.Equal(5, waiting.Length);
            Assert.Equal(4, ((SceneObject[])Field(m, Stems[c] + "Routes")).Length);
            foreach (var p in passengers)
            {
                Assert.Equal(DrivingTags.Pessanger, p.Tag);
                Assert.True(p.Get<Collider>() is { IsTrigger: true });
                // HumanMove is off at the start, so the passengers stand waiting until the game
                // sends them off.
                Assert.False(p.Get<HumanMove>().Enabled);
                Assert.NotNull(p.Get<FlagAnimator>());
            }
        }
    }

    [Fact]
    public void Zones_carry_their_own_city_and_open_as_the_game_expects()
    {
        using var g = Start();
        var m = Controller(g);
        for (int c = 0; c < Stems.Length; c++)
        {
            var start = (SceneObject)Field(m, Stems[c] + "ParkingStartingStop");
            var final = (SceneObject)Field(m, Stems[c] + "ParkingFinalStop");
            // Zones report their own number, so it has to match the city's place in Stems or a
            // stop would count for another city.
            Assert.Equal(c, start.Get<Parking>().CityNumber);
            Assert.Equal(c, final.Get<LevelClearParking>().CityNumber);
            // A starting zone tagged "Parking" would be completed by the coach's own watcher first, without freezing it.
            Assert.NotEqual(DrivingTags.Parking, start.Tag);
            Assert.True(start.IsActive);
            // Destinations start closed and open when a job to that city is chosen, as the
            // whole-job test shows.
            Assert.False(final.IsActive);
            Assert.True(start.Get<BoxVolume>().IsTrigger);
            Assert.True(final.Get<BoxVolume>().IsTrigger);
        }
        var fuel = g.Scene.AllComponents<FuelStation>().ToList();
        Assert.Equal(Stems.Length, fuel.Count);
        Assert.All(fuel, f => Assert.Equal(DrivingTags.Fuel, f.Object.Tag));
        Assert.DoesNotContain(g.Scene.Objects, o => o.Tag == DrivingTags.Parking);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void Coaches_wait_inactive_until_the_chosen_one_stands_at_its_depot(int bus, int startPoint)
    {
        using var g = Start(bus, startPoint);
        var m = Controller(g);
        // Loading alone activates no coach; the first step brings out the chosen one and puts it
        // at its marker.
        Assert.All(m.MyPlayer, p => Assert.False(p.IsActive));
        g.Step();
        for (int b = 0; b < m.MyPlayer.Length; b++) Assert.Equal(b == bus, m.MyPlayer[b].IsActive);
        // The start point picks the marker and the coach number picks the coach: the row (2, 1)
        // expects coach 2 at marker 1.
        var marker = m.MyPlayerIntailPos[startPoint].Transform;
        Assert.True(Vector3.Distance(marker.Position, m.MyPlayer[bus].Transform.Position) < 0.5f);
    }

    [Fact]
    public void The_minimap_is_repainted_only_when_the_coach_moves()
    {
        using var game = Start();
        // The headless run doesn't draw by default, and the minimap is to be watched as it is when
        // drawing.
        game.Runtime.IsDrawn = true;
        var map = game.Scene.AllComponents<MinimapView>().Single();
        game.RunSeconds(3); // the coach settles on its springs
        // The version changes with each repaint, so an equal number a second later means none took
        // place.
        int settled = map.Texture.Version;
        game.RunSeconds(1);
        Assert.Equal(settled, map.Texture.Version);

        var coach = PlayerVehicle.Active.Transform;
        // Shifted by hand, as 5 m is a clear move without having to drive.
        coach.Position += new Vector3(5, 0, 0);
        game.RunSeconds(0.5);
        Assert.NotEqual(settled, map.Texture.Version);
    }

    [Fact]
    public void The_way_to_the_stop_is_measured_by_road_drawn_or_not_and_shown_when_drawn()
    {
        using var game = Start();
        var guidance = game.Scene.AllComponents<StopGuidance>().Single();
        game.RunSeconds(1);
        Assert.True(guidance.TargetCity >= 0);
        var coach = PlayerVehicle.Active.Transform;
        var bay = WorldLayout.Create().Cities[guidance.TargetCity].StartStop;
        // Straight-line distance on the ground, with the height taken out of both points.
        float crow = Vector3.Distance(coach.Position * new Vector3(1, 0, 1), bay.Centre * new Vector3(1, 0, 1));
        // Nothing is drawn: the figure is worked out when read, and is no shorter than the straight line.
        Assert.InRange(guidance.TargetMetres, crow - 1f, crow * 3f + 100f);

        game.Runtime.IsDrawn = true;
        game.RunSeconds(0.5);
        // Compared through the same formatter, so the test doesn't depend on how distances are
        // rounded or worded.
        Assert.Equal(new DistanceTexts().For(guidance.TargetMetres), guidance.Distance.Text);
    }

    /// <summary>
    /// Plays one job in order, each stage waiting for what the last one opened: park, choose a
    /// route, board, drive off, arrive, get paid, unload, go on. RunUntil limits are in steps,
    /// sixty to the second, so 60 * 10 is ten seconds; they are upper bounds and a stage ends as
    /// soon as its condition holds.
    /// </summary>
    [Fact]
    public void A_whole_job_runs_from_stop_to_stop()
    {
        using var g = Start();
        var m = Controller(g);
        var layout = WorldLayout.Create();
        g.Step();
        var bus = m.MyPlayer[0];
        var body = bus.Get<PhysicsBody>();

        // Park in London's starting bay: the outline turns green and, held there, the job board opens.
        var outline = g.Object("SwatStartStopOutline").Get<BayOutline>();
        Park(g, bus, layout.Cities[0].StartStop);
        Assert.True(g.RunUntil(() => outline.CoachInside, 30));
        Assert.Equal(BayOutline.InsideColor, outline.Outline.MainColor);
        var guidance = g.Scene.AllComponents<StopGuidance>().Single();
        Assert.True(g.RunUntil(() => guidance.Distance.Text == StopGuidance.InBay, 30));
        // City 0 and not a destination: with no job taken, guidance leads to a starting stop.
        Assert.Equal((0, false), (guidance.TargetCity, guidance.TargetIsDestination));
        Assert.True(g.RunUntil(() => m.AllRoutesPannel.IsActive, 60 * 10));
        Assert.Equal("London", m.CityName.Text);

        // London to Glasgow: its route and Glasgow's destination open; the passengers board.
        Assert.True(m.lvlbtn[0].Get<UiButton>().Click());
        Assert.True(m.SwatRoutes[0].IsActive);
        Assert.True(m.PeshawarParkingFinalStop.IsActive);
        Assert.True(m.StartingDoorOpenBtn.Get<UiButton>().Click());
        // The close button appears once boarding is done, which takes longest as the passengers
        // walk to their seats.
        Assert.True(g.RunUntil(() => m.StartingDoorCloseBtn.IsActiveInTree, 60 * 40));
        // A boarded passenger hangs under a seat object, so it travels with the coach; one without
        // a parent fails here.
        Assert.All(m.SwatPessagers, p => Assert.StartsWith("TotalSeats", p.Transform.Parent?.Object.Name));
        Assert.True(m.StartingDoorCloseBtn.Get<UiButton>().Click());
        Assert.True(g.RunUntil(() => m.GamePlayPannel.IsActive && m.Timmer.IsActive, 60 * 8));
        // Park froze the body, and closing the door has to release it or the coach couldn't leave.
        Assert.False(body.IsFrozen);
        Assert.True(g.RunUntil(() => guidance.TargetIsDestination, 30));
        Assert.Equal(1, guidance.TargetCity);

        // At Glasgow's destination bay the job is paid and the passengers step off.
        int coins = g.Prefs.GetInt(PrefKeys.TotalCoins);
        Park(g, bus, layout.Cities[1].DestinationStop);
        Assert.True(g.RunUntil(() => m.EndPointDoorOpenBtn.IsActiveInTree, 60 * 6));
        Assert.Equal(coins + 520, g.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.True(m.EndPointDoorOpenBtn.Get<UiButton>().Click());
        Assert.True(g.RunUntil(() => m.EndPointDoorCloseBtn.IsActiveInTree, 60 * 30));
        Assert.True(m.EndPointDoorCloseBtn.Get<UiButton>().Click());
        Assert.True(m.GameClearPannel.IsActive);
        // The summary is filled in by a step after its panel opens, so its text isn't read
        // straight away.
        g.Step();
        Assert.Equal("$520", g.Object("SummaryTotal").Get<UiText>().Text);

        // The next job can be taken at any starting stop again.
        Assert.True(g.Object("NextBtnFunction").Get<UiButton>().Click());
        // Both ends of the finished job are open again, the one just used as well as the one just
        // reached.
        Assert.True(m.SwatParkingStartingStop.IsActive && m.PeshawarParkingStartingStop.IsActive);
        Assert.True(m.GamePlayPannel.IsActive);
    }

    // Holds the coach still, squarely in the bay.
    private static void Park(GameTestHost g, SceneObject bus, BayLayout bay)
    {
        var body = bus.Get<PhysicsBody>();
        // Frozen and stopped before it is moved, so no speed is carried into the bay. It stays
        // frozen afterwards; letting it go is left to the game.
        body.IsFrozen = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        bus.Transform.Position = bay.Centre;
        bus.Transform.Rotation = bay.Rotation;
        // One step lets the zones notice the coach at its new place.
        g.Step();
    }

    [Fact]
    public void Every_city_reaches_every_other_by_road()
    {
        var layout = WorldLayout.Create();
        foreach (var row in RouteTable.All)
        {
            var way = layout.JobPath(row.City, row.Destination);
            float length = RoadGraph.Length(way);
            // Limits hold for each job in the table; too short a road would make it trivial and
            // too long a one would not fit its time.
            Assert.InRange(length, 400f, 2200f);
        }
        // The first job of all, London to Glasgow in four minutes and a hundred seconds, is well within reach.
        Assert.InRange(RoadGraph.Length(layout.JobPath(0, 1)), 1500f, 2000f);
        Assert.Equal(new[] { "London Depot", "Glasgow Depot", "Chichester Depot", "Birmingham Depot" }, layout.DepotStarts.Select(d => d.Label));
        // A start point is not a city number: the fourth depot, index 3, lies in city 4, and city
        // 3 has none.
        Assert.Equal(new[] { 0, 1, 2, 4 }, layout.DepotStarts.Select(d => d.City));
        // CityAt works from the position alone, so this catches a depot placed outside the city it
        // is listed under.
        foreach (var d in layout.DepotStarts) Assert.Equal(d.City, layout.CityAt(d.Position));
    }
}
