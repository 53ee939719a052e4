namespace Coachline.App.Tests.WholeGame;

/// <summary>
/// The whole game in a headless runtime, as the application builds it: both real scenes, an
/// in-memory preference store, behaviours' faults rethrown, the ad stand-in answering in the
/// next frame (unless told otherwise) on a pretend local network. Steps the real loop; presses
/// buttons only when a player could; waits in game seconds. Drives and places the coach through the game's autopilot.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string Menu = "MainMenu";
    public const string Driving = "GamePlay";

    public static readonly string[] Stems = { "Swat", "Peshawar", "Lahore", "Murree", "Islamabad" };

    private CoachAutopilot _autopilot;
    private Scene _autopilotScene;
    private readonly int _logMark;

    public GameSession(Action<PreferenceStore> before = null, Action<Settings> settings = null)
    {
        ResetProcessState();
        Log.EchoToConsole = false;
        _logMark = Log.Count;
        Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        var s = Runtime.App.Settings;
        s.AdAppId = "coachline-account-1";
        s.RewardedVideoUnitId = "coachline-live-rewarded";
        s.AdLoadSeconds = 0;
        s.AdVideoSeconds = 0;
        settings?.Invoke(s);
        Runtime.App.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        GameScenes.Register(Runtime.Scenes);
        Host = new HeadlessHost(Runtime);
        before?.Invoke(Runtime.Prefs);
        Runtime.LoadSceneNow(Menu);
        Step(3);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public string SceneName => Runtime.Scene.Name;
    public double Time => Runtime.Clock.Time;
    public int Coins => Prefs.GetInt(PrefKeys.TotalCoins);
    public VehicleController Coach => PlayerVehicle.Active;

    public static string StartZone(int city) => Stems[city] + "ParkingStartingStop";
    public static string FinalZone(int city) => Stems[city] + "ParkingFinalStop";

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until the condition holds; fails the test after the given game seconds.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        double end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, $"{what}: not within {seconds.ToString(CultureInfo.InvariantCulture)} s (at {Time:0.0} s in {SceneName}){RecentLog()}");
            Step();
        }
    }

    /// <summary>Runs frames until the ad stand-in's events have landed and the condition holds.</summary>
    public void RunUntilAds(Func<bool> condition, double seconds, string what)
    {
        double end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, $"{what}: not within {seconds.ToString(CultureInfo.InvariantCulture)} s{RecentLog()}");
            Step();
        }
    }

    /// <summary>The last lines the game logged, for failure messages.</summary>
    public string RecentLog(int lines = 12)
    {
        var all = Log.Since(_logMark);
        return all.Count == 0 ? "" : "\nlast log lines:\n  " + string.Join("\n  ", all.TakeLast(lines));
    }

    public bool Shown(string name) => Runtime.Find(name) != null;

    /// <summary>Presses a button the way a player can: only an active, interactable one.</summary>
    public void Press(string name)
    {
        var o = Runtime.Find(name);
        Assert.True(o != null, $"{name} is not shown (in {SceneName})");
        var b = o.Get<UiButton>();
        Assert.True(b != null, $"{name} is not a button");
        Assert.True(b.IsLive && b.Interactable, $"{name} cannot be pressed");
        b.Click();
        Step();
    }

    /// <summary>Waits for the scene to be loaded; the driving scene also for its coach.</summary>
    public void WaitForScene(string name, double seconds = 20) =>
        RunUntil(() => SceneName == name && (name != Driving || (Coach != null && Coach.Object.Scene == Runtime.Scene)), seconds, $"scene {name}");

    /// <summary>Main panel, garage (the coach shown first), a start point, Play, "no" to the video: the driving scene loads.</summary>
    public void MenuToDriving(int startPoint = 0, Action inGarage = null)
    {
        Press("GerageBtnFuntion");
        inGarage?.Invoke();
        Press("SelectBtn");
        Press("LevelBtn" + startPoint.ToString(CultureInfo.InvariantCulture));
        Press("FinalPlayBtn");
        Press("PlayNoBtnFunction");
        WaitForScene(Driving);
        Step(3);
    }

    public CoachAutopilot Autopilot
    {
        get
        {
            if (_autopilot == null || _autopilotScene != Runtime.Scene)
            {
                _autopilotScene = Runtime.Scene;
                _autopilot = new CoachAutopilot(Runtime);
            }
            return _autopilot;
        }
    }

    public void PlaceAt(string zone)
    {
        Assert.True(Autopilot.PlaceAt(zone, out var message), message);
        Step();
    }

    /// <summary>The autopilot drives the coach to the zone and parks it until the zone reacts.</summary>
    public void DriveTo(string zone)
    {
        bool? ok = null;
        string message = null;
        var drive = Autopilot.DriveTo(zone, (s, m) => { ok = s; message = m; });
        while (ok == null)
        {
            Step();
            if (!drive.MoveNext()) break;
        }
        Assert.True(ok == true, $"drive to {zone}: {message}");
    }

    /// <summary>Standing at a starting stop with the board open: takes a job, boards the passengers and sets off.</summary>
    public void TakeJob(int route)
    {
        RunUntil(() => Shown("AllRoutesPannel"), 15, "the job board");
        Press("lvlbtn" + route.ToString(CultureInfo.InvariantCulture));
        Press("StartingDoorOpenBtn");
        RunUntil(() => Shown("StartingDoorCloseBtn"), 90, "all five passengers seated");
        Press("StartingDoorCloseBtn");
        RunUntil(() => Shown("GamePlayPannel") && !Shown("DoorPannel") && !Coach.IsFrozen, 10, "driving after the doors closed");
    }

    /// <summary>Parked at the destination (arrival paid): lets the passengers alight and closes the doors.</summary>
    public void LetPassengersOff()
    {
        RunUntil(() => Shown("EndPointDoorOpenBtn"), 15, "the arrival");
        Press("EndPointDoorOpenBtn");
        RunUntil(() => Shown("EndPointDoorCloseBtn"), 40, "all five passengers out");
        Press("EndPointDoorCloseBtn");
        RunUntil(() => Shown("GameClearPannel"), 5, "the completion panel");
    }

    /// <summary>Runs a scenario script with the autopilot's driving tools; returns what it printed.</summary>
    public string RunScript(string script, double seconds, int failures = 0)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(Runtime, ScriptParser.Parse(script), output, GameTools.Driving(Runtime));
        double end = Time + seconds;
        while (runner.Tick())
        {
            Assert.True(Time < end, $"the script ran past {seconds.ToString(CultureInfo.InvariantCulture)} s:\n{output}");
            Step();
        }
        Assert.True(runner.Failures == failures, output.ToString());
        return output.ToString();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ResetProcessState();
    }

    // The run state, the player vehicle and the two instance pointers are process-wide.
    private static void ResetProcessState()
    {
        MyStaticMannager.ResetRunState();
        PlayerVehicle.Active = null;
        MyAdmobAds_Manager.Instance = null;
        MainMenuMannager.MainMenuInstance = null;
    }
}
