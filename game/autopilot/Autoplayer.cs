using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.State;
using Coachline.Vehicle;
using System.Collections;
using System.Globalization;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Plays the game as a person would, for demonstrations, soak runs and benchmarks: through the
/// menu's garage and start-point panels into the driving scene, to a starting stop, a job off the
/// board, the doors for boarding, the drive, the doors for alighting and the completion panel's
/// next button, over and over. It looks at what the screen shows and presses the buttons there
/// (only active, interactable ones); the autopilot does the driving. Jobs are chosen so that every
/// city comes round and the countdown can be met. A failed run is restarted with the failure
/// panel's restart button. Step <see cref="Tick"/> once per frame after the frame has run (main
/// thread); it returns false once <see cref="JobLimit"/> jobs are complete. Seconds are game time.
/// </summary>
public sealed class Autoplayer
{

    /// <summary>Below this share of a full tank the coach calls at a fuel station between jobs.</summary>
    public const float RefuelBelow = 0.45f;

    /// <summary>A screen that stays the same this long means play has got stuck; the run is restarted.</summary>
    public const float StallSeconds = 600f;

    private readonly Runtime _runtime;
    private readonly IEnumerator _play;
    private readonly int[] _visits = new int[RouteTable.CityCount];
    private readonly HashSet<string> _shotsTaken = new();
    private CoachAutopilot _autopilot;
    private Scene _autopilotScene;
    private bool _finished;
    private int _runs;

    public Autoplayer(Runtime runtime, int? jobLimit = null, string screenshotDir = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        JobLimit = jobLimit;
        ScreenshotDir = screenshotDir;
        _play = NestedSteps.Flatten(Play());
    }

    /// <summary>Stop after this many completed jobs; null plays on until the process ends.</summary>
    public int? JobLimit { get; }

    public string ScreenshotDir { get; }

    /// <summary>Saves a screenshot to a path after the next drawn frame; null when headless.</summary>
    public Action<string> Screenshot { get; set; }

    public int JobsCompleted { get; private set; }

    /// <summary>Runs that failed (countdown or fuel) and were restarted.</summary>
    public int Failures { get; private set; }

    /// <summary>Drives the autopilot gave up on.</summary>
    public int DriveFailures { get; private set; }

    /// <summary>What the autoplayer is doing now, in a word ("menu", "boarding", "driving" …).</summary>
    public string Stage { get; private set; } = "starting";

    /// <summary>Jobs started from and taken to each city, by city index.</summary>
    public IReadOnlyList<int> Visits => _visits;

    /// <summary>Called after each completed job with the job's number (1 for the first).</summary>
    public event Action<int> JobCompleted;

    /// <summary>One step of play; false once the job limit is reached.</summary>
    public bool Tick()
    {
        if (_finished) return false;
        if (!_play.MoveNext()) _finished = true;
        return !_finished;
    }

    private IEnumerator Play()
    {
        while (true)
        {
            string scene = _runtime.Scene?.Name;
            IEnumerator part = scene == SceneNames.MainMenu ? ThroughMenu() : scene == SceneNames.GamePlay ? Driving() : null;
            if (part == null)
            {
                yield return null;
                continue;
            }
            yield return part;
            if (JobLimit is { } limit && JobsCompleted >= limit) yield break;
        }
    }

    // ---- the menu ----------------------------------------------------------------------------

    private IEnumerator ThroughMenu()
    {
        var scene = _runtime.Scene;
        Enter("menu");
        yield return Frames(3);
        int start = _runs++ % 4;
        string[] road = { "GerageBtnFuntion", "SelectBtn", "LevelBtn" + start.ToString(CultureInfo.InvariantCulture), "FinalPlayBtn", "PlayNoBtnFunction" };
        string[] stages = { "menu", "garage", "startpoint", "startpoint", "loading" };
        for (int k = 0; k < road.Length; k++)
        {
            Enter(stages[k]);
            double since = _runtime.Clock.Time;
            while (!Press(road[k]))
            {
                if (_runtime.Scene != scene) yield break;
                if (_runtime.Clock.Time - since > 60)
                {
                    Log.Line($"Autoplay: {road[k]} never came up in the menu; loading it again");
                    _runtime.LoadScene(SceneNames.MainMenu);
                    yield return WaitForSceneChange(scene);
                    yield break;
                }
                yield return null;
            }
            yield return Frames(2);
        }
        yield return WaitForSceneChange(scene);
    }

    // ---- the driving scene -------------------------------------------------------------------

    /// <summary>What the driving scene wants of the player next, judged from what the screen shows.</summary>
    private enum Want { Restart, Resume, NextJob, PickJob, OpenStartDoors, CloseStartDoors, OpenEndDoors, CloseEndDoors, Drive, Nothing }

    /// <summary>What one visit to the driving scene keeps between frames.</summary>
    private sealed class Visit
    {
        public Scene Scene = null!;
        public double StageSince;
        public string LastStage;
        public int DriveFailures;
        public bool CompletionCounted;
        /// <summary>The stage left the scene (or ended play): the visit is over.</summary>
        public bool Over;
        /// <summary>The stage spent its frames driving; no extra frame before looking again.</summary>
        public bool Drove;
    }

    private IEnumerator Driving()
    {
        var v = new Visit { Scene = _runtime.Scene };
        yield return Frames(2);
        v.StageSince = _runtime.Clock.Time;
        while (_runtime.Scene == v.Scene)
        {
            if (v.CompletionCounted && !IsShown("GameClearPannel")) v.CompletionCounted = false;
            if (Stalled(v))
            {
                Log.Line($"Autoplay: stuck at {Stage} for {StallSeconds:0} s; restarting the run");
                v.StageSince = _runtime.Clock.Time;
                yield return RestartRun(v);
                yield break;
            }
            v.Drove = false;
            yield return Look() switch
            {
                Want.Restart => AfterFailure(v),
                Want.Resume => Tap("ResumeBtnFunction"),
                Want.NextJob => AfterCompletion(v),
                Want.PickJob => PickJob(),
                Want.OpenStartDoors => OpenStartDoors(),
                Want.CloseStartDoors => CloseStartDoors(),
                Want.OpenEndDoors => OpenEndDoors(),
                Want.CloseEndDoors => Tap("EndPointDoorCloseBtn"),
                Want.Drive => Drive(v),
                _ => Frames(0),
            };
            if (v.Over) yield break;
            if (!v.Drove) yield return null;
        }
    }

    private Want Look()
    {
        if (IsShown("GameFailPannel")) return Want.Restart;
        if (IsShown("GamePausePannel")) return Want.Resume;
        if (IsShown("GameClearPannel")) return Want.NextJob;
        if (IsShown("AllRoutesPannel")) return Want.PickJob;
        if (CanPress("StartingDoorOpenBtn")) return Want.OpenStartDoors;
        if (IsShown("StartingDoorCloseBtn")) return Want.CloseStartDoors;
        if (IsShown("EndPointDoorOpenBtn")) return Want.OpenEndDoors;
        if (CanPress("EndPointDoorCloseBtn")) return Want.CloseEndDoors;
        return CanDrive() ? Want.Drive : Want.Nothing;
    }

    // A screen that stays at one stage too long means play has got stuck.
    private bool Stalled(Visit v)
    {
        if (Stage != v.LastStage)
        {
            v.LastStage = Stage;
            v.StageSince = _runtime.Clock.Time;
            return false;
        }
        return _runtime.Clock.Time - v.StageSince > StallSeconds;
    }

    private IEnumerator RestartRun(Visit v)
    {
        if (!Press("PauseBtnFunction") || !Press("RestartBtnFunction")) _runtime.LoadScene(SceneNames.GamePlay);
        yield return WaitForSceneChange(v.Scene);
        v.Over = true;
    }

    private IEnumerator Tap(string button)
    {
        Press(button);
        yield break;
    }

    private IEnumerator AfterFailure(Visit v)
    {
        Enter("failed");
        yield return Frames(2);
        if (!Press("RestartBtnFunction")) yield break;
        Failures++;
        Log.Line($"Autoplay: run failed at job {JobsCompleted + 1}; restarting");
        yield return WaitForSceneChange(v.Scene);
        v.Over = true;
    }

    private IEnumerator AfterCompletion(Visit v)
    {
        if (!v.CompletionCounted)
        {
            v.CompletionCounted = true;
            Enter("complete");
            JobsCompleted++;
            int job = JobsCompleted;
            Log.Line(string.Create(CultureInfo.InvariantCulture, $"Autoplay: job {job} complete at {_runtime.Clock.Time:0} s, coins {_runtime.Prefs.GetInt(PrefKeys.TotalCoins)}{RecordLine()}"));
            JobCompleted?.Invoke(job);
            if (JobLimit is { } limit && JobsCompleted >= limit)
            {
                // Let a requested screenshot be drawn before play stops.
                yield return Frames(3);
                v.Over = true;
                yield break;
            }
            yield return Frames(2);
        }
        Press("NextBtnFunction");
    }

    private IEnumerator PickJob()
    {
        Enter("jobboard");
        yield return Frames(2);
        int city = _runtime.Prefs.GetInt(PrefKeys.City);
        int route = ChooseRoute(city);
        if (RouteTable.IsCity(city))
        {
            var row = RouteTable.Get(city, route);
            Log.Line($"Autoplay: job {JobsCompleted + 1}: {RouteTable.CityName(city)} to {row.DestinationName}");
        }
        Press("lvlbtn" + route.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator OpenStartDoors()
    {
        Press("StartingDoorOpenBtn");
        Enter("boarding");
        yield break;
    }

    private IEnumerator CloseStartDoors()
    {
        Enter("departing");
        yield return Frames(2);
        Press("StartingDoorCloseBtn");
    }

    private IEnumerator OpenEndDoors()
    {
        Enter("arrival");
        yield return Frames(2);
        Press("EndPointDoorOpenBtn");
        Enter("alighting");
    }

    // To the job's destination; between jobs to the nearest starting stop, or first to a fuel
    // station when the tank is getting low, as a driver would.
    private IEnumerator Drive(Visit v)
    {
        string zone = ActiveDestination(out int destination);
        bool job = zone != null;
        Func<bool> parkedUntil = null;
        string stage = job ? "driving" : "to-start";
        if (!job && PlayerVehicle.Active.Fuel.Fraction < RefuelBelow && (zone = NearestFuelStation()) != null)
        {
            var tank = PlayerVehicle.Active.Fuel;
            parkedUntil = () => tank.Fraction >= 0.98f;
            stage = "refuelling";
        }
        else if (!job) zone = NearestStartingStop();
        if (zone == null) yield break;

        v.Drove = true;
        Enter(stage);
        var autopilot = Autopilot();
        bool? ok = null;
        string why = null;
        var drive = autopilot.DriveTo(zone, (s, m) => { ok = s; why = m; }, parkedUntil);
        while (ok == null && drive.MoveNext())
        {
            // The countdown may run out on the way; the failure panel takes over.
            if (_runtime.Scene != v.Scene || IsShown("GameFailPannel")) autopilot.Stop();
            yield return null;
        }
        if (ok == true)
        {
            v.DriveFailures = 0;
            if (job) _visits[destination]++;
            else if (CityOfStartingStop(zone) is int c and >= 0) _visits[c]++;
        }
        else if (_runtime.Scene == v.Scene && !IsShown("GameFailPannel"))
        {
            DriveFailures++;
            Log.Line($"Autoplay: drive to {zone} failed: {why}");
            if (++v.DriveFailures >= 2)
            {
                Log.Line("Autoplay: restarting the run");
                yield return RestartRun(v);
            }
        }
    }

    // ---- choosing -----------------------------------------------------------------------------

    // The least visited destination whose drive fits the countdown with time to spare.
    private int ChooseRoute(int city)
    {
        if (!RouteTable.IsCity(city)) return 0;
        int best = 0, bestVisits = int.MaxValue;
        var layout = Autopilot().Layout;
        for (int r = 0; r < RouteTable.RoutesPerCity; r++)
        {
            var row = RouteTable.Get(city, r);
            var from = layout.Cities[city].StartStop;
            var to = layout.Cities[row.Destination].DestinationStop;
            float metres = Autopilot().Planner.Distance(from.Centre, from.Forward, to.Centre, to.Forward);
            // Seven and a half metres a second is what the autopilot averages over a job with bends,
            // stops and a spare attempt at something in the way; half a minute more for the bays.
            bool fits = metres / 7.5f + 30f < row.Minutes * 60f;
            if (!fits) continue;
            if (_visits[row.Destination] < bestVisits)
            {
                best = r;
                bestVisits = _visits[row.Destination];
            }
        }
        return best;
    }

    private string ActiveDestination(out int city)
    {
        for (city = 0; city < RouteTable.CityCount; city++)
        {
            string name = Autopilot().Layout.Cities[city].Stem + "ParkingFinalStop";
            if (_runtime.Find(name) != null) return name;
        }
        city = -1;
        return null;
    }

    private string NearestStartingStop() => NearestActive("ParkingStartingStop");

    private string NearestFuelStation() => NearestActive("FuelStation");

    // The nearest active zone, by road, among the cities' zones named stem + suffix.
    private string NearestActive(string suffix)
    {
        string best = null;
        float bestMetres = float.PositiveInfinity;
        foreach (var c in Autopilot().Layout.Cities)
        {
            string name = c.Stem + suffix;
            if (_runtime.Find(name) == null) continue;
            float metres = Autopilot().DistanceTo(name);
            if (metres < bestMetres)
            {
                bestMetres = metres;
                best = name;
            }
        }
        return best;
    }

    private int? CityOfStartingStop(string zone)
    {
        foreach (var c in Autopilot().Layout.Cities)
            if (zone == c.Stem + "ParkingStartingStop") return c.Index;
        return null;
    }

    // Driving is possible when the HUD shows, no door panel or board is up and the coach is free.
    private bool CanDrive()
    {
        if (!IsShown("GamePlayPannel") || IsShown("DoorPannel") || IsShown("AllRoutesPannel")) return false;
        var v = PlayerVehicle.Active;
        return v != null && v.IsLive && !v.IsFrozen;
    }

    private CoachAutopilot Autopilot()
    {
        if (_autopilot == null || _autopilotScene != _runtime.Scene)
        {
            var layout = _autopilot?.Layout;
            _autopilotScene = _runtime.Scene;
            _autopilot = new CoachAutopilot(_runtime);
            // The world is the same data in every run; keep the one already made.
            if (layout != null) _autopilot.Layout = layout;
        }
        return _autopilot;
    }

    // ---- pressing and looking ------------------------------------------------------------------

    /// <summary>Presses the button on the active object of that name, if it is there and can be pressed.</summary>
    private bool Press(string name)
    {
        var b = PressableButton(name);
        b?.Click();
        return b != null;
    }

    private UiButton PressableButton(string name)
    {
        var b = _runtime.Find(name)?.Get<UiButton>();
        return b != null && b.IsLive && b.Interactable ? b : null;
    }

    private bool CanPress(string name) => PressableButton(name) != null;

    private bool IsShown(string name) => _runtime.Find(name) != null;

    private void Enter(string stage)
    {
        Stage = stage;
        if (Screenshot == null || string.IsNullOrEmpty(ScreenshotDir)) return;
        string file = $"job{(JobsCompleted + 1).ToString("00", CultureInfo.InvariantCulture)}-{stage}.png";
        if (!_shotsTaken.Add(file)) return;
        Directory.CreateDirectory(ScreenshotDir);
        Screenshot(Path.Combine(ScreenshotDir, file));
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private IEnumerator WaitForSceneChange(Scene from)
    {
        double since = _runtime.Clock.Time;
        while (_runtime.Scene == from && _runtime.Clock.Time - since < 60) yield return null;
    }

    // The job's driving record, when the scene keeps one.
    private string RecordLine()
    {
        var record = Traffic.TrafficSystem.Of(_runtime.Scene)?.Record;
        return record == null ? "" : ", driving " + record.Score.Summary();
    }
}
