using System.Diagnostics;

namespace Coachline.Engine;

/// <summary>
/// One running game: clock, current scene, scenes that survive loads, input, audio, preferences,
/// application services and the loop. Hosts call <see cref="Frame"/> once per frame on the main
/// thread. <see cref="Current"/> is the engine's one piece of static state, and it is per thread
/// (and flows into work started from that thread), so several games can run side by side in one
/// process, as the tests do.
/// </summary>
public sealed class Runtime : IDisposable
{
    private string? _pendingLoad;
    private SceneLoadHandle? _background;
    private int _mainThreadId;

    public Runtime(PreferenceStore? prefs = null, AppServices? app = null)
    {
        Prefs = prefs ?? PreferenceStore.CreateInMemory();
        App = app ?? new AppServices();
        Dispatcher = new Dispatcher(Clock);
        Persistent = new Scene(this, "Persistent");
        Scene = new Scene(this, "Empty");
        _mainThreadId = Environment.CurrentManagedThreadId;
        Current = this;
        Log.Adopt();
    }

    // The thread's own pointer is the fast path every facade call takes; the flowing copy serves
    // work a game starts on other threads (callbacks, continuations).
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static readonly AsyncLocal<Runtime?> FlowingCurrent = new();

    /// <summary>The runtime of the running game on this thread (set by the constructor).</summary>
    public static Runtime? Current
    {
        get => _threadCurrent ?? FlowingCurrent.Value;
        internal set { _threadCurrent = value; FlowingCurrent.Value = value; }
    }

    /// <summary>The runtime of this thread's game, for the facades: fails plainly when no game runs here.</summary>
    internal static Runtime Running => Current ?? throw new InvalidOperationException("no game is running on this thread");

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public AudioSystem Audio { get; } = new();
    public PreferenceStore Prefs { get; }
    public AppServices App { get; }
    public Dispatcher Dispatcher { get; }

    /// <summary>Services that packages above the engine keep for this game (the ad SDK), one per type.</summary>
    public RuntimeServices Services { get; } = new();
    public SceneRegistry Scenes { get; } = new();

    /// <summary>Time spent in physics steps and scene loads so far.</summary>
    public LoopStats Stats { get; } = new();

    /// <summary>Which element the pointer pressed, drags or hovers (UI events of this runtime).</summary>
    internal UiPointerState UiPointer { get; } = new();

    /// <summary>The current scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Tests set this so a behaviour's exception fails them instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>True while a host draws the scenes; content that only matters on screen may skip work otherwise.</summary>
    public bool IsDrawn { get; set; }

    /// <summary>Where each frame's allocations fall, while one is set (a diagnostic of the frame benchmark).</summary>
    public AllocationTrace? AllocationTrace { get; set; }

    /// <summary>Frames per second the background loader spreads a load over (progress steps).</summary>
    public int BackgroundLoadFrames { get; set; } = 6;

    public bool QuitRequested => App.QuitRequested;
    public event Action<Scene>? SceneLoaded;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Replaces the current scene now (before the first frame, or from a host).</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name) ?? throw new ArgumentException($"no scene named {name}");
        long started = Stopwatch.GetTimestamp();
        var old = Scene;
        old.Unload();
        UiEvents.Reset(this);
        var s = new Scene(this, name) { Building = true };
        Scene = s;
        build(s);
        s.FinishBuilding();
        _background = null;
        _pendingLoad = null;
        SceneLoaded?.Invoke(s);
        // The physics world of the new scene is made now, as part of the load, not by its first step.
        s.Physics.Prepare();
        long took = Stopwatch.GetTimestamp() - started;
        Stats.Loads++;
        Stats.LoadTicks += took;
        Stats.LastLoadTicks = took;
    }

    /// <summary>Requests a load that replaces the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) { Log.Line($"Scene {name} is not registered"); return; }
        _pendingLoad = name;
    }

    /// <summary>Starts loading a scene in the background; the handle reports progress and switches when done.</summary>
    public SceneLoadHandle LoadSceneInBackground(string name)
    {
        var h = new SceneLoadHandle(name, BackgroundLoadFrames);
        if (!Scenes.Contains(name)) { Log.Line($"Scene {name} is not registered"); return h; }
        _background = h;
        return h;
    }

    /// <summary>Moves an object (a root) out of the scene so that it survives scene loads.</summary>
    public void MarkSurvivesLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Object;
        root.SurvivesSceneLoad = true;
        if (root.Scene != Persistent) root.Scene.MoveTo(root, Persistent);
    }

    /// <summary>Finds an active object by name in the current scene, then among the survivors.</summary>
    public SceneObject? Find(string name) => Scene.Find(name) ?? Persistent.Find(name);

    public SceneObject? FindIncludingInactive(string name) => Scene.FindIncludingInactive(name) ?? Persistent.FindIncludingInactive(name);

    /// <summary>
    /// One loop iteration with the given real frame time in seconds (capped at 1/3 s, scaled by
    /// the time scale). Hosts call it once per frame on the main thread. Order: game time moves
    /// on; OnStart of new behaviours; posted work; input and UI events; fixed 0.02 s steps
    /// (OnPhysicsStep, world step, reports); OnStart; OnFrame; due delayed calls; routines;
    /// destruction; a requested or finished scene load; preference commit.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        var c = Clock;
        float raw = Math.Min(realDeltaSeconds, Clock.MaxFrameTime);
        c.RealFrameSeconds = raw;
        c.RealTime += realDeltaSeconds;
        c.UnscaledTime += raw;
        float scaled = raw * Math.Max(0f, c.Rate);
        c.FrameDelta = scaled;
        // One game time for the whole frame: a click, a physics step, a frame step and the delayed
        // calls of one frame all see the same time, so delays made in any of them line up.
        c.Time += scaled;
        c.FrameSeconds = scaled;
        var trace = AllocationTrace;

        // Anything activated or added since the last frame starts before anything else reaches it.
        Persistent.RunPendingStarts();
        Scene.RunPendingStarts();
        trace?.Mark(AllocationTrace.Phase.Starts);
        Dispatcher.Drain(this);
        trace?.Mark(AllocationTrace.Phase.Posted);
        Input.BeginFrame(raw);
        UiEvents.Process(this);
        trace?.Mark(AllocationTrace.Phase.Input);

        // Physics.
        c.Accumulator += scaled;
        Persistent.RunPendingStarts();
        Scene.RunPendingStarts();
        while (c.Accumulator >= Clock.FixedStep - 1e-6f)
        {
            c.Accumulator -= Clock.FixedStep;
            c.FrameSeconds = Clock.FixedStep;
            trace?.Mark(AllocationTrace.Phase.Starts);
            Scene.RunPhysicsStep();
            Persistent.RunPhysicsStep();
            trace?.Mark(AllocationTrace.Phase.PhysicsBehaviours);
            Scene.Physics.Step(Clock.FixedStep);
            trace?.Mark(AllocationTrace.Phase.PhysicsWorld);
            Stats.PhysicsSteps++;
            Scene.Physics.DispatchReports();
            trace?.Mark(AllocationTrace.Phase.Reports);
            c.PhysicsStepCount++;
            Scene.RunPendingStarts();
            Persistent.RunPendingStarts();
        }
        c.PhysicsAlpha = Math.Clamp(c.Accumulator / Clock.FixedStep, 0f, 1f);

        c.FrameSeconds = scaled;

        Persistent.RunPendingStarts();
        Scene.RunPendingStarts();
        trace?.Mark(AllocationTrace.Phase.Starts);
        Scene.RunFrame();
        Persistent.RunFrame();
        trace?.Mark(AllocationTrace.Phase.FrameBehaviours);

        Scene.Scheduler.RunDue(c.Time);
        Persistent.Scheduler.RunDue(c.Time);
        Scene.Scheduler.ResumeRoutines(c.Time, c.FrameCount);
        Persistent.Scheduler.ResumeRoutines(c.Time, c.FrameCount);
        trace?.Mark(AllocationTrace.Phase.Scheduled);

        Scene.FlushDestroyed();
        Persistent.FlushDestroyed();
        trace?.Mark(AllocationTrace.Phase.Destroyed);
        Audio.EndFrame(this);
        Input.EndFrame();
        trace?.Mark(AllocationTrace.Phase.EndOfFrame);

        if (_background != null)
        {
            var h = _background;
            h.FramesDone++;
            h.Progress = Math.Min(0.9f, h.FramesDone / (float)h.FramesNeeded);
            if (h.FramesDone >= h.FramesNeeded)
            {
                _background = null;
                h.Progress = 1f;
                LoadSceneNow(h.SceneName);
                h.IsDone = true;
            }
        }
        if (_pendingLoad != null)
        {
            var n = _pendingLoad;
            _pendingLoad = null;
            LoadSceneNow(n);
        }

        trace?.Mark(AllocationTrace.Phase.SceneLoads);

        // Hands the frame's changes to the preference writer; never waits for the disk.
        Prefs.Commit();
        trace?.Mark(AllocationTrace.Phase.Prefs);
        c.FrameCount++;
    }

    internal bool Guard(Behaviour b, string what, Action a)
    {
        if (RethrowExceptions) { a(); return true; }
        try { a(); return true; }
        catch (Exception e) { Report(b, what, e); return false; }
    }

    // The callbacks of switching an object on and off, without a delegate for each call.
    internal void GuardEnabled(Behaviour b)
    {
        if (RethrowExceptions) { b.OnEnabled(); return; }
        try { b.OnEnabled(); }
        catch (Exception e) { Report(b, nameof(Behaviour.OnEnabled), e); }
    }

    internal void GuardDisabled(Behaviour b)
    {
        if (RethrowExceptions) { b.OnDisabled(); return; }
        try { b.OnDisabled(); }
        catch (Exception e) { Report(b, nameof(Behaviour.OnDisabled), e); }
    }

    internal void GuardFrame(Behaviour b)
    {
        if (RethrowExceptions) { b.OnFrame(); return; }
        try { b.OnFrame(); }
        catch (Exception e) { Report(b, nameof(Behaviour.OnFrame), e); }
    }

    internal void GuardPhysics(Behaviour b)
    {
        if (RethrowExceptions) { b.OnPhysicsStep(); return; }
        try { b.OnPhysicsStep(); }
        catch (Exception e) { Report(b, nameof(Behaviour.OnPhysicsStep), e); }
    }

    /// <summary>Logs a behaviour's fault on one line with the behaviour's and its object's names.</summary>
    internal static void Report(Behaviour b, string what, Exception e)
    {
        var ex = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
        Log.Line($"Exception in {b.GetType().Name}.{what} on {b.Object?.Name}: {ex.GetType().Name}: {ex.Message}");
        Debug.WriteLine(ex.ToString());
    }

    /// <summary>Commits preferences, unloads scenes.</summary>
    public void Dispose()
    {
        try { Scene.Unload(); Persistent.Unload(); } catch (Exception e) { Log.Line($"Exception while unloading: {e.Message}"); }
        Prefs.Dispose();
        Audio.Dispose();
        if (Current == this) Current = null;
    }
}
