/*
 * Builds the driving scene in code and gives tests short accessors for its objects. Start is the
 * only way in: it clears the static active vehicle, registers Build as the GamePlay scene, lets
 * the caller write preferences, and loads. Build creates the controller first, then the screen,
 * coaches, cities and countdown, and wires them into the controller's fields. City fields are set
 * and read by name through reflection, with names put together from Stems and PassengerFields, so
 * a city number is an index into both arrays. The accessors work only after Build has run.
 */
using Timer = Coachline.Game.Driving.Timer;

namespace Coachline.Game.Tests.Driving;

/// <summary>
/// A small driving scene: the controller with every object it references, two coaches with wheel
/// markers, seats and door anchors, five cities with routes, stops and passengers, the countdown
/// and the HUD bars. Objects are named after the fields that reference them. Zones and
/// passengers stand far apart, so real physics would report nothing the tests do not arrange.
/// </summary>
public sealed class DrivingFixture : IDisposable
{
    /// <summary>
    /// The index is the city number. Each stem is the start of controller field names such as
    /// SwatRoutes and must match their spelling, or SetField throws.
    /// </summary>
    public static readonly string[] Stems = { "Swat", "Peshawar", "Lahore", "Murree", "Islamabad" };
    /// <summary>
    /// Spelled out because the field names do not all follow the stems: stem Murree goes with
    /// MureePessangers. The order must match Stems.
    /// </summary>
    public static readonly string[] PassengerFields = { "SwatPessagers", "PeshwarPessangers", "LahorePessangers", "MureePessangers", "IslamabadPessangers" };
    /// <summary>
    /// Same order as wheelPlaces in BuildBuses, which pairs tag and position by index.
    /// </summary>
    public static readonly string[] MarkerTags = { DrivingTags.FrontLeft, DrivingTags.FrontRight, DrivingTags.BackLeft, DrivingTags.BackRight };
    public const int BusCount = 2;
    public const int SeatsPerBus = 5;

    private DrivingFixture(float frameTime) => Game = new GameTestHost(frameTime);

    public GameTestHost Game { get; }
    /// <summary>
    /// Null until Build runs. Build assigns it, Countdown and ZoneBar anew, so a reference kept
    /// from before another load belongs to the old scene.
    /// </summary>
    public CanavasMannager Controller { get; private set; }
    public Timer Countdown { get; private set; }
    public FlagAnimator Ui => Controller.MyCanavasAnimator;
    public PreferenceStore Prefs => Game.Prefs;
    public SceneObject ZoneBar { get; private set; }

    /// <summary>Builds and loads the scene as "GamePlay" (with an empty "MainMenu" beside it).</summary>
    public static DrivingFixture Start(Action<PreferenceStore> before = null, float frameTime = 1f / 60f)
    {
        // The field is static, so a vehicle from an earlier test would still be there when the
        // scene starts.
        PlayerVehicle.Active = null;
        var f = new DrivingFixture(frameTime);
        f.Game.Register("GamePlay", f.Build);
        f.Game.Register("MainMenu", s => s.Create("MenuRoot"));
        // Preferences go in before the load, so components find them already set when they start,
        // as with the coach number in DoorTests.
        before?.Invoke(f.Prefs);
        f.Game.Load("GamePlay");
        return f;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public SceneObject Bus(int i = 0) => Controller.MyPlayer[i];
    public PhysicsBody Body(int i = 0) => Bus(i).Get<PhysicsBody>();
    public VehicleController Vehicle(int i = 0) => Bus(i).Get<VehicleController>();
    public PlayerCollission Watcher(int i = 0) => Bus(i).Get<PlayerCollission>();
    public SceneObject Target(int i = 0) => Controller.MyBusPessangerPos[i];
    /// <summary>
    /// The seat assigner sits on the target object passengers walk to, not on the coach itself.
    /// </summary>
    public PessangerSeats Seats(int i = 0) => Target(i).Get<PessangerSeats>();
    /// <summary>
    /// The child name is built the same way in BuildBuses, so change both together.
    /// </summary>
    public Collider Marker(string tag, int bus = 0) => Bus(bus).FindChild("Wheel" + tag).Get<Collider>();

    /// <summary>
    /// Valid for cities 0 to 4; any other number fails on the name array before a field is read.
    /// </summary>
    public SceneObject[] Passengers(int city) => (SceneObject[])Field(PassengerFields[city]);
    public SceneObject[] WaitingPlaces(int city) => (SceneObject[])Field(Stems[city] + "PassangerIntailPos");
    public SceneObject[] Routes(int city) => (SceneObject[])Field(Stems[city] + "Routes");
    public SceneObject StartingStop(int city) => (SceneObject)Field(Stems[city] + "ParkingStartingStop");
    public SceneObject FinalStop(int city) => (SceneObject)Field(Stems[city] + "ParkingFinalStop");

    /// <summary>Reports all four wheel markers of a coach inside a zone once; their flags then hold until a marker leaves.</summary>
    public void ParkAllMarkers(StopZone zone, int bus = 0)
    {
        foreach (var tag in MarkerTags) zone.OnTriggerStay(Marker(tag, bus));
    }

    /// <summary>
    /// Takes the image on the bar itself or else one below it, inactive children included. The
    /// petrol bar needs the second way, since its image is on the Fill child.
    /// </summary>
    public static float Fill(SceneObject bar) =>
        (bar.Get<UiImage>() ?? bar.FindInTree<UiImage>(includeInactive: true)).FillAmount;

    public void Dispose()
    {
        PlayerVehicle.Active = null;
        Game.Dispose();
    }

    /// <summary>
    /// Build has already set the same names through SetField, which reports an unknown one, so this
    /// lookup relies on them existing.
    /// </summary>
    private object Field(string name) => typeof(CanavasMannager).GetField(name).GetValue(Controller);

    private void SetField(string name, object value)
    {
        // GetField returns null for an unknown name; the exception then names the field, so a
        // rename in the controller fails the scene build with a clear cause.
        var field = typeof(CanavasMannager).GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"CanavasMannager has no field {name}");
        field.SetValue(Controller, value);
    }

    private void Build(Scene s)
    {
        var controllerObject = s.Create(DrivingObjectNames.CanvasMannager);
        // Assigned before the rest is built because SetField writes through Controller and
        // BuildCities depends on it.
        Controller = controllerObject.Attach<CanavasMannager>();
        var c = Controller;

        var canvas = s.Create("Canvas");
        canvas.Attach<Canvas>();
        c.MyCanavasAnimator = canvas.Attach<FlagAnimator>();

        // Of the seven main panels this one alone starts on, so a test that finds another active
        // knows it was shown later.
        c.GamePlayPannel = Panel(s, "GamePlayPannel", canvas, true);
        c.GamePausePannel = Panel(s, "GamePausePannel", canvas, false);
        c.GameFailPannel = Panel(s, "GameFailPannel", canvas, false);
        c.GameClearPannel = Panel(s, "GameClearPannel", canvas, false);
        c.AllRoutesPannel = Panel(s, "AllRoutesPannel", canvas, false);
        c.DoorPannel = Panel(s, "DoorPannel", canvas, false);
        c.LoadingPannel = Panel(s, "LoadingPannel", canvas, false);

        c.TotalCoinsText = new[] { Text(s, "TotalCoinsText0", c.GamePlayPannel), Text(s, "TotalCoinsText1", c.GamePausePannel) };
        c.TotalRevneuText = Text(s, "TotalRevneuText", c.GamePlayPannel);
        // Starts hidden and is the parent of the countdown text, so switching it off hides the
        // text too.
        c.Timmer = Panel(s, "Timmer", c.GamePlayPannel, false);
        c.StartEnginBtn = Button(s, "StartEnginBtn", c.GamePlayPannel, true);

        c.CityName = Text(s, "CityName", c.AllRoutesPannel);
        c.JobDollerText = Texts(s, "JobDollerText", c.AllRoutesPannel);
        c.JobFromCityText = Texts(s, "JobFromCityText", c.AllRoutesPannel);
        c.JobToCityText = Texts(s, "JobToCityText", c.AllRoutesPannel);
        c.JobDistanceText = Texts(s, "JobDistanceText", c.AllRoutesPannel);
        c.JobTimeText = Texts(s, "JobTimeText", c.AllRoutesPannel);
        // One button per route. They start non-interactable, so an enabled one is the controller's
        // doing.
        c.lvlbtn = new SceneObject[4];
        for (int r = 0; r < 4; r++)
        {
            c.lvlbtn[r] = Button(s, "lvlbtn" + r, c.AllRoutesPannel, true);
            c.lvlbtn[r].Get<UiButton>().Interactable = false;
        }

        c.DestenyCityText = Text(s, "DestenyCityText", c.GameClearPannel);
        c.PessangerTravelText = Text(s, "PessangerTravelText", c.GameClearPannel);
        c.PessangerComfertText = Text(s, "PessangerComfertText", c.GameClearPannel);
        c.TimeBonusText = Text(s, "TimeBonusText", c.GameClearPannel);
        c.JobMoneyText = Text(s, "JobMoneyText", c.GameClearPannel);

        // All four door buttons start off; the controller turns on the one the current step needs.
        c.StartingDoorOpenBtn = Button(s, "StartingDoorOpenBtn", c.DoorPannel, false);
        c.StartingDoorCloseBtn = Button(s, "StartingDoorCloseBtn", c.DoorPannel, false);
        c.EndPointDoorOpenBtn = Button(s, "EndPointDoorOpenBtn", c.DoorPannel, false);
        c.EndPointDoorCloseBtn = Button(s, "EndPointDoorCloseBtn", c.DoorPannel, false);

        c.SteeringBtn = Button(s, "SteeringBtn", c.GamePausePannel, true);
        c.UIBtn = Button(s, "UIBtn", c.GamePausePannel, true);
        c.TiltBtn = Button(s, "TiltBtn", c.GamePausePannel, true);
        c.MyMusicSlider = s.Create("MyMusicSlider", c.GamePausePannel).Attach<UiSlider>();
        c.MySoundSlider = s.Create("MySoundSlider", c.GamePausePannel).Attach<UiSlider>();

        // The coach's bars are found by name, so they must be active when the scene starts.
        var petrolBar = Panel(s, DrivingObjectNames.PetrolBar, c.GamePlayPannel, true);
        // This bar carries its image on a child, the two stop bars on themselves.
        s.Create("Fill", petrolBar).Attach<UiImage>();
        Panel(s, DrivingObjectNames.StopBar, c.GamePlayPannel, true).Attach<UiImage>();
        Panel(s, DrivingObjectNames.FinalStopBar, c.GamePlayPannel, true).Attach<UiImage>();
        // One bar shared by all ten zones, starting hidden and half full so that a reset to empty
        // can be told from an untouched bar. It must exist before BuildCities hands it to the
        // zones.
        ZoneBar = Panel(s, "ZoneBar", c.GamePlayPannel, false);
        ZoneBar.Attach<UiImage>().FillAmount = 0.5f;

        c.MainCamera = s.Create("MainCamera");
        c.MainCamera.Attach<Camera>();
        c.MainCamera.Attach<ListeningPoint>();
        c.DoorCamera = s.Create("DoorCamera");
        c.DoorCamera.Attach<Camera>();
        c.DoorCamera.IsActive = false;

        var music = s.Create(DrivingObjectNames.MyMusicMannager);
        music.Attach<SoundSource>();
        c.MyMusicMannager = music.Attach<MyGamePlayMusicMannager>();
        // Each clip has its own name, since the tests tell played sounds apart by Clip.Name.
        c.MyMusicMannager.MyClickSound = Clip("click");
        c.MyMusicMannager.MyDoorSound = Clip("door");
        c.MyMusicMannager.CollisionSound = Clip("bump");
        c.HornAudioSource = s.Create("HornAudioSource").Attach<SoundSource>();
        c.HornAudioSource.Clip = Clip("horn");
        c.MyAudioSource = s.Create("MyAudioSource").Attach<SoundSource>();

        BuildBuses(s, c);
        BuildCities(s, c);

        var timer = s.Create("LevelTimer");
        Countdown = timer.Attach<Timer>();
        Countdown.timertext = s.Create("timertext", c.Timmer).Attach<UiText>();
        Countdown.Mannager = c;
    }

    private static void BuildBuses(Scene s, CanavasMannager c)
    {
        // The four arrays share one index: entry i in each belongs to coach i.
        c.MyPlayer = new SceneObject[BusCount];
        c.MyBusAnimator = new FlagAnimator[BusCount];
        c.MyBusDoorCameraPos = new SceneObject[BusCount];
        c.MyBusPessangerPos = new SceneObject[BusCount];
        for (int i = 0; i < BusCount; i++)
        {
            var bus = s.Create("MyPlayer" + i);
            // Coach 0 stands at x = -500 and coach 1 at -550, far from the cities, which begin at
            // x = 1000.
            bus.Transform.Position = new Vector3(-500 - 50 * i, 0, 0);
            bus.Attach<PhysicsBody>().Mass = 12000;
            bus.Attach<VehicleController>();
            bus.Attach<PlayerCollission>();
            bus.Attach<MyBusScript>();
            c.MyBusAnimator[i] = bus.Attach<FlagAnimator>();
            var wheelPlaces = new[] { new Vector3(-1, 0, -4), new Vector3(1, 0, -4), new Vector3(-1, 0, 4), new Vector3(1, 0, 4) };
            for (int w = 0; w < 4; w++)
            {
                var marker = s.Create("Wheel" + MarkerTags[w], bus);
                marker.Tag = MarkerTags[w];
                marker.Transform.LocalPosition = wheelPlaces[w];
                marker.Attach<BoxVolume>().IsTrigger = true;
            }
            s.Create(DrivingObjectNames.EngineSoundIdle, bus).Attach<SoundSource>();

            var anchor = s.Create("MyBusDoorCameraPos" + i, bus);
            anchor.Transform.LocalPosition = new Vector3(2, 1.5f, -3);
            anchor.Transform.LocalRotation = MathUtil.Yaw(-60);
            c.MyBusDoorCameraPos[i] = anchor;

            var target = s.Create("MyBusPessangerPos" + i, bus);
            target.Transform.LocalPosition = new Vector3(0, 1, -3);
            var volume = target.Attach<BoxVolume>();
            volume.IsTrigger = true;
            var seats = target.Attach<PessangerSeats>();
            // Seats hang off the coach, outside the volume: the assigner switches itself off after boarding.
            seats.TotalSeats = new SceneObject[SeatsPerBus];
            for (int k = 0; k < SeatsPerBus; k++)
            {
                var seat = s.Create($"Seat{i}_{k}", bus);
                seat.Transform.LocalPosition = new Vector3(-0.6f, 1, 2 + k);
                seat.Transform.LocalRotation = MathUtil.Yaw(180);
                seats.TotalSeats[k] = seat;
            }
            c.MyPlayer[i] = bus;
            c.MyBusPessangerPos[i] = target;
            // Both coaches start off, after all their parts are attached; the controller has to
            // switch on the one in use.
            bus.IsActive = false;
        }

        // Start places differ in position and heading, x 5, 25, 45, 65 and yaw 10, 100, 190, 280,
        // so a test can tell which was used.
        c.MyPlayerIntailPos = new SceneObject[4];
        for (int p = 0; p < 4; p++)
        {
            var start = s.Create("MyPlayerIntailPos" + p);
            start.Transform.Position = new Vector3(20 * p + 5, 0.5f, 300);
            start.Transform.Rotation = MathUtil.Yaw(90 * p + 10);
            c.MyPlayerIntailPos[p] = start;
        }
    }

    private void BuildCities(Scene s, CanavasMannager c)
    {
        for (int city = 0; city < Stems.Length; city++)
        {
            string stem = Stems[city];
            // Cities lie 200 units apart on x, from 1000 to 1800, while a city's own stops and
            // waiting places stay within z 0 to 60.
            var origin = new Vector3(1000 + 200 * city, 0, 0);

            var routes = new SceneObject[4];
            for (int r = 0; r < 4; r++)
            {
                routes[r] = s.Create(stem + "Routes" + r);
                routes[r].IsActive = false;
            }
            SetField(stem + "Routes", routes);

            var start = s.Create(stem + "ParkingStartingStop");
            start.Transform.Position = origin;
            start.Attach<BoxVolume>().IsTrigger = true;
            var parking = start.Attach<Parking>();
            parking.CityNumber = city;
            parking.MyCanvasMannager = c;
            parking.MyFinalStopBar = ZoneBar;
            SetField(stem + "ParkingStartingStop", start);

            var final = s.Create(stem + "ParkingFinalStop");
            final.Transform.Position = origin + new Vector3(0, 0, 60);
            final.Attach<BoxVolume>().IsTrigger = true;
            var clear = final.Attach<LevelClearParking>();
            clear.CityNumber = city;
            clear.MyCanvasMannager = c;
            clear.MyFinalStopBar = ZoneBar;
            // Off at first, unlike the starting stop; a job to this city has to switch it on.
            final.IsActive = false;
            SetField(stem + "ParkingFinalStop", final);

            var passengers = new SceneObject[5];
            var places = new SceneObject[5];
            for (int i = 0; i < 5; i++)
            {
                var place = s.Create(stem + "PassangerIntailPos" + i);
                place.Transform.Position = origin + new Vector3(2 * i, 0, 20);
                // Yaw 0 to 120 in steps of 30 and 2 units between places make each one distinct,
                // so a passenger at the wrong place shows.
                place.Transform.Rotation = MathUtil.Yaw(30 * i);
                places[i] = place;

                var p = s.Create(PassengerFields[city] + i);
                p.Tag = DrivingTags.Pessanger;
                // Passenger i starts on waiting place i, the pairing that alighting restores.
                p.Transform.Position = place.Transform.Position;
                p.Attach<CapsuleVolume>();
                p.Attach<FlagAnimator>();
                // Off until the doors open; the tests take Enabled as the sign of a passenger on
                // the move.
                p.Attach<HumanMove>().Enabled = false;
                passengers[i] = p;
            }
            SetField(PassengerFields[city], passengers);
            SetField(stem + "PassangerIntailPos", places);
        }
    }

    private static SceneObject Panel(Scene s, string name, SceneObject parent, bool active)
    {
        var o = s.Create(name, parent);
        o.Attach<UiRect>();
        o.IsActive = active;
        return o;
    }

    private static UiText Text(Scene s, string name, SceneObject parent) => s.Create(name, parent).Attach<UiText>();

    private static UiText[] Texts(Scene s, string field, SceneObject parent)
    {
        var texts = new UiText[4];
        for (int r = 0; r < 4; r++) texts[r] = Text(s, field + r, parent);
        return texts;
    }

    private static SceneObject Button(Scene s, string name, SceneObject parent, bool active)
    {
        var o = Panel(s, name, parent, active);
        o.Attach<UiButton>();
        return o;
    }

    /// <summary>
    /// The samples stay zero, so the clip is silent; only its name matters to the tests.
    /// </summary>
    private static SoundClip Clip(string name) => new(name, new float[2205]);
}
