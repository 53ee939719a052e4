/*
 * Assembles the driving scene in one pass when it loads. World and traffic come first, then the
 * controller, sounds, cameras, coaches and stops, then the HUD, and last the references between
 * them. The order matters because later builders take objects made earlier, while early objects
 * such as the controller, timer and traffic get their remaining references only once the HUD
 * exists. Two indexes tie the arrays together: the coach number and the city's position in the
 * layout. Wire copies references into the controller, and AddHudBehaviours attaches the views that
 * keep the HUD up to date.
 */
using Coachline.Game.Ui;
using Coachline.Game.Art;
using Coachline.Game.State;
using Coachline.Engine;
using Coachline.Game.Coaches;
using Coachline.Game.Driving;
using Coachline.Game.View;
using Coachline.Game.World.Build;
using Coachline.Game.World;
using Timer = Coachline.Game.Driving.Timer;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving scene "GamePlay": the world of five cities, the five coaches (inactive until the
/// scene controller activates the chosen one), the stops with their passengers, the routes, the
/// cameras, the sounds and the HUD with its panels, wired to the driving behaviours. The builder
/// runs on the main thread when the scene loads.
/// </summary>
public static class GamePlayScene
{
    
    /// <summary>Volume the music starts at, 0..1.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects.
    /// </summary>
    public static void Register(SceneRegistry registry) => registry.Register(SceneNames.GamePlay, Build);

    public static void Build(Scene s)
    {
        var parts = DrivingSceneParts.Of(s.Runtime);
        // World, traffic, stops, pedestrians and HUD all work from this one roads object, so they
        // agree on where roads and cities lie.
        var roads = parts.TakeRoads();
        var layout = roads.Layout;
        var world = WorldBuilder.Build(s, layout, parts.World);
        var traffic = TrafficBuilder.Build(s, layout, roads.Network, parts.Vehicles);

        // The controller is created well before the HUD because the HUD's buttons bind to its
        // methods. Its fields stay unset until Wire runs, so nothing in between may rely on them.
        var controllerObject = s.Create(DrivingObjectNames.CanvasMannager);
        var controller = controllerObject.Attach<CanavasMannager>();
        var timer = controllerObject.Attach<Timer>();
        s.Create("GameMannager").Attach<GameMannager>();

        var sounds = BuildSounds(s, out var musicSource, out var hornSource);

        var walker = WalkAroundHud.Walker(s);
        var mainCamera = s.Create("MainCamera");
        var camera = mainCamera.Attach<Camera>();
        camera.FieldOfView = 60f;
        camera.Near = 0.5f;
        camera.Far = 800f;
        mainCamera.Attach<ListeningPoint>();
        var chase = mainCamera.Attach<ChaseCamera>();
        var doorCamera = s.Create("DoorCamera");
        var doorLens = doorCamera.Attach<Camera>();
        doorLens.FieldOfView = 58f;
        doorLens.Near = 0.3f;
        doorLens.Far = 900f;
        doorLens.Depth = 1f;
        // Starts switched off, leaving the main camera as the active view; Wire gives the
        // controller both camera objects.
        doorCamera.IsActive = false;

        // The loop index is the coach number. The fleet, the chase camera and the controller all
        // receive arrays in this order, so entry 2 in any of them belongs to rigs[2]. Filtering or
        // sorting just one of them would mix up coaches.
        int coachCount = CoachCatalogue.Current.Count;
        var rigs = new CoachRig[coachCount];
        for (int b = 0; b < coachCount; b++) rigs[b] = CoachRig.Build(s, b);
        var fleet = new CoachFleet(
            rigs.Select(r => r.Root).ToArray(),
            rigs.Select(r => r.Markers).ToArray(),
            rigs.Select(r => r.Vehicle).ToArray(),
            rigs.Select(r => r.Visual).ToArray());
        chase.Fleet = fleet;
        // Set once all rigs exist; both arrays are indexed by coach number like the fleet.
        chase.CockpitEyes = rigs.Select(r => r.CockpitEye).ToArray();
        chase.CoachLengths = rigs.Select(r => r.Visual.Design.Length).ToArray();

        // There is one start object per depot start in the layout, a count that is independent of
        // the number of coaches. The index is added to the name, giving MyPlayerIntailPos0,
        // MyPlayerIntailPos1 and so on.
        var starts = new SceneObject[layout.DepotStarts.Count];
        for (int p = 0; p < starts.Length; p++)
        {
            var d = layout.DepotStarts[p];
            starts[p] = s.Create("MyPlayerIntailPos" + p);
            starts[p].Transform.Position = d.Position;
            starts[p].Transform.Rotation = MathUtil.Yaw(d.Heading);
        }

        var sky = SkyRig.Build(s, world, rigs, mainCamera, doorCamera);
        // Traffic was built before the sky, which itself needs the rigs and both cameras, so the
        // link is made afterwards.
        traffic.Sky = sky;

        // The same material object goes to the passengers at the stops and to the pedestrians, so
        // a change to it concerns both.
        var passengerMaterial = new Material("Passengers", Color.White);
        var wardrobe = parts.Wardrobe;
        // Stops keep the order of layout.Cities, which Wire relies on. ToArray matters: Select is
        // lazy, and without it each later pass over the stops would build them again.
        var stops = layout.Cities.Select(c => CityStops.Build(s, c, fleet, passengerMaterial, wardrobe)).ToArray();
        PedestrianBuilder.Build(s, layout, traffic, passengerMaterial, wardrobe, roads.Walks);
        var routes = RouteMarkers.Build(s, layout);
        // ApplyStored supplies the steering scheme, which the pause dialog uses to mark the
        // current choice. MusicVolume also sets the music source's volume, so slider and sound
        // start at the same level.
        var hud = GameplayHud.Build(s, controller, sounds, chase, layout, MusicVolume, ControlSettings.ApplyStored(s.Runtime));

        Wire(controller, hud, rigs, starts, stops, routes, sounds, musicSource, hornSource, mainCamera, doorCamera);
        // The timer was attached together with the controller, but its text exists only now that
        // the HUD is built.
        timer.timertext = hud.Hud.TimerText;
        timer.Mannager = controller;

        // Finishes each coach with references that did not exist when its rig was built.
        // PlayerCollission and MyBusScript must already be on the rig's root, because they are
        // fetched and used without a null check; BumpShake and CoachWorldContact are added here.
        // All coaches share the one traffic record.
        foreach (var rig in rigs)
        {
            var watcher = rig.Root.Get<PlayerCollission>();
            watcher.MyCanvasMannager = controller;
            watcher.MyPetrolBar = hud.Hud.PetrolBar;
            watcher.MyStopBar = hud.Hud.StopBar;
            watcher.MyFinalStopBar = hud.Hud.FinalStopBar;
            rig.Root.Get<MyBusScript>().MyMusicMannager = sounds;
            rig.Root.Attach<BumpShake>().Camera = chase;
            rig.Root.Attach<Coachline.Game.Traffic.CoachWorldContact>().Record = traffic.Record;
            rig.Seats.MyCanvasMannager = controller;
        }
        // Pairs each city's zones with the HUD bars at the same index: stops[3] gets
        // StartZoneBars[3] and FinalZoneBars[3]. The HUD must therefore make at least as many bars
        // of both kinds as there are cities.
        for (int c = 0; c < stops.Length; c++)
        {
            stops[c].Parking.MyCanvasMannager = controller;
            stops[c].Parking.MyFinalStopBar = hud.Hud.StartZoneBars[c];
            stops[c].Arrival.MyCanvasMannager = controller;
            stops[c].Arrival.MyFinalStopBar = hud.Hud.FinalZoneBars[c];
            // Until a door opens, the walkers aim at the first coach's door; boarding re-aims them.
            foreach (var w in stops[c].Walkers) w.EndPosition = rigs[0].PassengerTarget.Transform;
            // Alighting can happen from whichever coach is in use, so the passenger gets the door
            // points of all coaches, in coach-number order.
            foreach (var p in stops[c].Passengers) p.Get<AlightingWalk>().DoorPoints = rigs.Select(r => r.PassengerTarget.Transform).ToArray();
        }

        // Must run before the next steps: it attaches the MinimapView fetched below and returns
        // the shortcuts that the walking and sky HUD builders take.
        var shortcuts = AddHudBehaviours(hud, layout, fleet, stops, routes, parts.Minimap);
        var onFoot = WalkAroundHud.Build(hud, walker, rigs, fleet, chase, shortcuts, sounds);
        traffic.OnFoot = onFoot;
        hud.Hud.Minimap.Object.Get<MinimapView>().OnFoot = onFoot;
        // This is the record the coaches' contact components were given above; it now learns which
        // panel and text belong to the completion dialog.
        traffic.Record.CompletionPanel = hud.Completion.Root;
        LimitSign(hud.Hud.Root, layout);
        traffic.Record.Text = FindText(hud.Completion.Root, "DrivingRecordText");
        SkyHud.Build(hud, sky, rigs, chase, shortcuts, onFoot);
        AdsManagerObject.Build(s);
    }

    /// <summary>
    /// Creates three sources: one for the effects player, which is returned, and separate ones for
    /// music and horn, handed out so that Wire can pass them to the controller.
    /// </summary>
    private static MyGamePlayMusicMannager BuildSounds(Scene s, out SoundSource music, out SoundSource horn)
    {
        var playerObject = s.Create(DrivingObjectNames.MyMusicMannager);
        var effects = playerObject.Attach<SoundSource>();
        var player = playerObject.Attach<MyGamePlayMusicMannager>();
        player.MyAudioSource = effects;
        player.MyClickSound = GameplaySounds.Click();
        player.MyDoorSound = GameplaySounds.Door();
        player.CollisionSound = GameplaySounds.Collision();

        // The source is fully configured before it is attached, so its clip, volume and
        // PlayOnStart are in place by the time it joins the scene.
        music = new SoundSource { Clip = GameplaySounds.Music(), Loop = true, IsMusic = true, Volume = MusicVolume, PlayOnStart = true };
        s.Create("MyAudioSource").Attach(music);

        horn = s.Create("HornAudioSource").Attach<SoundSource>();
        horn.Clip = GameplaySounds.Horn();
        return player;
    }

    /// <summary>
    /// Creates no scene objects; it only fills the controller's fields, so everything it reads must
    /// be built already. Per-city arrays are spread over named fields, while per-coach data stays
    /// in arrays indexed by coach number.
    /// </summary>
    private static void Wire(CanavasMannager m, GameplayHud hud, CoachRig[] rigs, SceneObject[] starts, CityStops[] stops,
        RouteMarkers.Result routes, MyGamePlayMusicMannager sounds, SoundSource music, SoundSource horn, SceneObject mainCamera, SceneObject doorCamera)
    {
        m.GamePlayPannel = hud.Hud.Root;
        m.GamePausePannel = hud.Pause.Root;
        m.GameFailPannel = hud.Failure.Root;
        m.GameClearPannel = hud.Completion.Root;
        m.AllRoutesPannel = hud.JobBoard.Root;
        m.DoorPannel = hud.Doors.Root;
        m.LoadingPannel = hud.LoadingPannel;

        // The fixed indexes assume the layout lists its cities as Swat, Peshawar, Lahore, Murree,
        // Islamabad. Reordering them would still compile but give cities each other's routes,
        // zones and passengers, and fewer than five would fail on the index. The same order
        // applies to every stops[0] to stops[4] line below.
        m.SwatRoutes = routes.Routes[0];
        m.PeshawarRoutes = routes.Routes[1];
        m.LahoreRoutes = routes.Routes[2];
        m.MurreeRoutes = routes.Routes[3];
        m.IslamabadRoutes = routes.Routes[4];

        m.SwatParkingStartingStop = stops[0].StartZone;
        m.PeshawarParkingStartingStop = stops[1].StartZone;
        m.LahoreParkingStartingStop = stops[2].StartZone;
        m.MurreeParkingStartingStop = stops[3].StartZone;
        m.IslamabadParkingStartingStop = stops[4].StartZone;
        m.SwatParkingFinalStop = stops[0].FinalZone;
        m.PeshawarParkingFinalStop = stops[1].FinalZone;
        m.LahoreParkingFinalStop = stops[2].FinalZone;
        m.MurreeParkingFinalStop = stops[3].FinalZone;
        m.IslamabadParkingFinalStop = stops[4].FinalZone;

        // The coin total appears in two places, the HUD and the completion dialog, so the
        // controller gets both texts.
        m.TotalCoinsText = new[] { hud.Hud.TotalCoinsText, hud.Completion.TotalCoinsText };
        m.CityName = hud.JobBoard.CityName;
        // Indexed by coach number, unlike MyPlayerIntailPos on the next line, which is indexed by
        // depot start.
        m.MyPlayer = rigs.Select(r => r.Root).ToArray();
        m.MyPlayerIntailPos = starts;
        m.JobDollerText = hud.JobBoard.JobDollerText;
        m.JobFromCityText = hud.JobBoard.JobFromCityText;
        m.JobToCityText = hud.JobBoard.JobToCityText;
        m.JobDistanceText = hud.JobBoard.JobDistanceText;
        m.JobTimeText = hud.JobBoard.JobTimeText;
        m.DestenyCityText = hud.Completion.DestenyCityText;
        m.PessangerTravelText = hud.Completion.PessangerTravelText;
        m.PessangerComfertText = hud.Completion.PessangerComfertText;
        m.TimeBonusText = hud.Completion.TimeBonusText;
        m.JobMoneyText = hud.Completion.JobMoneyText;
        // Only the HUD's text goes to the controller; a TextMirror attached in AddHudBehaviours
        // serves the completion summary.
        m.TotalRevneuText = hud.Hud.TotalRevneuText;
        m.MyBusAnimator = rigs.Select(r => r.DoorAnimator).ToArray();
        m.MyBusDoorCameraPos = rigs.Select(r => r.DoorCameraAnchor).ToArray();
        m.MyMusicMannager = sounds;
        m.MainCamera = mainCamera;
        m.DoorCamera = doorCamera;

        m.SwatPessagers = stops[0].Passengers;
        m.PeshwarPessangers = stops[1].Passengers;
        m.LahorePessangers = stops[2].Passengers;
        m.MureePessangers = stops[3].Passengers;
        m.IslamabadPessangers = stops[4].Passengers;
        m.StartingDoorOpenBtn = hud.Doors.StartingDoorOpenBtn;
        m.StartingDoorCloseBtn = hud.Doors.StartingDoorCloseBtn;
        m.EndPointDoorOpenBtn = hud.Doors.EndPointDoorOpenBtn;
        m.EndPointDoorCloseBtn = hud.Doors.EndPointDoorCloseBtn;
        m.SwatPassangerIntailPos = stops[0].WaitingPlaces;
        m.PeshawarPassangerIntailPos = stops[1].WaitingPlaces;
        m.LahorePassangerIntailPos = stops[2].WaitingPlaces;
        m.MurreePassangerIntailPos = stops[3].WaitingPlaces;
        m.IslamabadPassangerIntailPos = stops[4].WaitingPlaces;
        // These are the same door targets that the walkers and alighting passengers were given in
        // Build.
        m.MyBusPessangerPos = rigs.Select(r => r.PassengerTarget).ToArray();

        m.SteeringBtn = hud.Pause.SteeringBtn;
        m.UIBtn = hud.Pause.UIBtn;
        m.TiltBtn = hud.Pause.TiltBtn;
        m.StartEnginBtn = hud.Hud.StartEnginBtn;
        m.EngineOn = hud.Hud.EngineOn;
        m.EngineOff = hud.Hud.EngineOff;
        m.Timmer = hud.Hud.Timmer;
        m.MyMusicSlider = hud.Pause.MyMusicSlider;
        m.MySoundSlider = hud.Pause.MySoundSlider;
        // This is the music source. The sound player has a field of the same name that holds the
        // effects source, so the two must not be confused.
        m.MyAudioSource = music;
        m.HornAudioSource = horn;
        m.lvlbtn = hud.JobBoard.lvlbtn;
        m.MyCanavasAnimator = hud.CanvasAnimator;
    }

    // A round sign beside the speed gauge with the limit where the coach is.
    private static void LimitSign(SceneObject panel, WorldLayout layout)
    {
        // The corner radii are half the panel sizes, 33 of 66 and 26 of 52, which makes both
        // panels circles. The white face leaves a red rim (66 - 52) / 2 = 7 units wide. The number
        // starts as "50", and the attached SpeedLimitSign holds the text and the layout.
        var ring = UiKit.Panel(panel, "SpeedLimitSign", UiPlace.At(UiAnchor.Bottom, -250, 40, 66, 66), Color.Rgb(215, 30, 30), corner: 33, outline: false);
        var face = UiKit.Panel(ring, "SpeedLimitFace", UiPlace.Centre(52, 52), Color.White, corner: 26, outline: false);
        var number = UiKit.Text(face, "SpeedLimitText", "50", UiPlace.Fill(), 24, Color.Rgb(20, 20, 20), bold: true);
        var sign = ring.Attach<SpeedLimitSign>();
        sign.Layout = layout;
        sign.Number = number;
    }

    /// <summary>
    /// Collects the texts under the root and returns the first with this object name, or null if
    /// none matches, so renaming the object breaks the link without an error here.
    /// </summary>
    private static UiText FindText(SceneObject root, string name)
    {
        var all = new List<UiText>();
        root.FindAllInTree(all);
        return all.FirstOrDefault(t => t.Object.Name == name);
    }

    /// <summary>
    /// Attaches the behaviours that show coach and job state on the finished HUD. Guidance comes
    /// first because the start guide and the minimap both refer to it.
    /// </summary>
    private static KeyboardShortcuts AddHudBehaviours(GameplayHud hud, WorldLayout layout, CoachFleet fleet, CityStops[] stops, RouteMarkers.Result routes, MinimapRaster painted)
    {
        // Sits on the panel's parent, so hiding the guidance panel does not deactivate the object
        // that carries the behaviour.
        var guidance = hud.Hud.GuidancePanel.Transform.Parent.Object.Attach<StopGuidance>();
        guidance.Layout = layout;
        guidance.Fleet = fleet;
        guidance.StartZones = stops.Select(x => x.StartZone).ToArray();
        guidance.FinalZones = stops.Select(x => x.FinalZone).ToArray();
        guidance.Panel = hud.Hud.GuidancePanel;
        guidance.Label = hud.Hud.GuidanceLabel;
        guidance.Distance = hud.Hud.GuidanceDistance;

        var startGuide = RouteMarkers.StartGuide(hud.Canvas.Scene, routes);
        startGuide.Guidance = guidance;
        startGuide.Layout = layout;
        startGuide.Fleet = fleet;

        var map = hud.Hud.Minimap.Object.Attach<MinimapView>();
        map.Fleet = fleet;
        map.Map = new MinimapRaster(painted);
        map.Image = hud.Hud.Minimap;
        map.Guidance = guidance;
        map.Layout = layout;
        // Flattens the per-city lists into one, city after city. Routes and ways are flattened
        // alike, so their indexes match as long as each city has as many ways as routes. With four
        // per city, route 2 of city 1 lands at 1 * 4 + 2 = 6 in both.
        map.Routes = routes.Routes.SelectMany(r => r).ToArray();
        map.RouteWays = routes.Ways.SelectMany(w => w).ToArray();

        var gauges = hud.Hud.Root.Attach<HudGauges>();
        gauges.Fleet = fleet;
        gauges.SpeedText = hud.Hud.SpeedText;
        gauges.SpeedArc = hud.Hud.SpeedArc;
        gauges.GearText = hud.Hud.GearText;
        gauges.FuelFill = hud.Hud.FuelFill;

        var bars = hud.Hud.PetrolBar.Transform.Parent.Object.Attach<FillBarsView>();
        // Zones and bars are joined in the same order, all starts and then all finals, so they
        // pair by index. With five cities and five start bars, entry 6 is stops[1].Arrival with
        // FinalZoneBars[1]. The cast makes StopZone the element type, so that both kinds of zone
        // fit in one array.
        bars.Zones = stops.Select(x => (StopZone)x.Parking).Concat(stops.Select(x => x.Arrival)).ToArray();
        bars.ZoneBars = hud.Hud.StartZoneBars.Concat(hud.Hud.FinalZoneBars).ToArray();
        bars.PetrolBar = hud.Hud.PetrolBar;
        bars.TankBar = hud.Hud.TankBar;
        bars.TankLabel = hud.Hud.TankLabel;
        bars.Fleet = fleet;

        // Lives on the canvas rather than on the failure dialog, whose root starts inactive.
        var reason = hud.Canvas.Attach<FailReasonView>();
        reason.Fleet = fleet;
        reason.Panel = hud.Failure.Root;
        reason.Reason = hud.Failure.Reason;

        var hint = hud.Doors.Root.Attach<DoorPanelHint>();
        hint.StartOpen = hud.Doors.StartingDoorOpenBtn;
        hint.StartClose = hud.Doors.StartingDoorCloseBtn;
        hint.EndOpen = hud.Doors.EndPointDoorOpenBtn;
        hint.EndClose = hud.Doors.EndPointDoorCloseBtn;
        hint.Hint = hud.Doors.Hint;

        hud.Canvas.Attach<PedalPresses>();

        var keys = hud.Canvas.Attach<KeyboardShortcuts>();
        keys.Horn = hud.Hud.Horn;
        keys.Pause = hud.Hud.Pause;
        keys.Resume = hud.Pause.Resume;

        // Takes the revenue text that the controller writes on the HUD as the source for the
        // completion summary, so the controller needs only one target.
        var mirror = hud.Completion.Root.Attach<TextMirror>();
        mirror.Source = hud.Hud.TotalRevneuText;
        mirror.Target = hud.Completion.SummaryTotal;
        return keys;
    }
}
