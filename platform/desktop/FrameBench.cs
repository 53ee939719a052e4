using System.Diagnostics;
using System.Numerics;
using Coachline.Engine;
using Camera = Coachline.Engine.Camera;

namespace Coachline.Desktop;

/// <summary>
/// Measures drawing speed in a real window with vsync off: after a warm-up, renders frames of a
/// scene while moving its first camera round a fixed circle (radius 150 m, 20 m up) about the
/// densest part of the static world, looking at its centre. A bare raylib frame (clear and swap)
/// is timed in the same window before and after, as the baseline the scene's frame is judged
/// against. Main thread; opens and closes its own window.
/// </summary>
public static class FrameBench
{
    public const int WarmupFrames = 120;
    public const int BareFrames = 300;
    public const float PathRadius = 150f;
    public const float PathHeight = 20f;

    /// <summary>What one run measured; times in milliseconds, counts per frame.</summary>
    /// <param name="Frames">scene frames measured (0 when no window opened)</param>
    /// <param name="Fps">scene frames per second over the measured frames</param>
    /// <param name="P50Ms">median scene frame</param>
    /// <param name="P99Ms">99th percentile scene frame (nearest rank)</param>
    /// <param name="DrawCalls">mean draw calls per frame</param>
    /// <param name="Triangles">mean mesh triangles submitted per frame</param>
    /// <param name="AllocatedBytesPerFrame">managed bytes allocated per frame on the main thread</param>
    /// <param name="RssMb">peak resident memory</param>
    /// <param name="UpdateMs">mean game frame (behaviours, physics)</param>
    /// <param name="SceneMs">mean 3D submit</param>
    /// <param name="UiMs">mean UI drawing</param>
    /// <param name="SwapMs">mean end of frame (buffer swap, rasteriser)</param>
    /// <param name="BareFps">frames per second of a bare raylib frame in the same window</param>
    /// <param name="BareP50Ms">median bare frame</param>
    /// <param name="CpuMs">processor time of all the process's threads (the rasteriser's included) per scene frame</param>
    /// <param name="BareCpuMs">the same per bare frame</param>
    /// <param name="MainCpuMs">processor time of the main thread alone per scene frame (0 where it cannot be read): the serial part of the frame, which waiting does not count</param>
    /// <param name="BareMainCpuMs">the same per bare frame</param>
    public sealed record Result(int Frames, double Fps, double P50Ms, double P99Ms, double DrawCalls, double Triangles,
        double AllocatedBytesPerFrame, long RssMb, double UpdateMs, double SceneMs, double UiMs, double SwapMs,
        double BareFps, double BareP50Ms, double CpuMs = 0, double BareCpuMs = 0, double MainCpuMs = 0, double BareMainCpuMs = 0)
    {
        /// <summary>
        /// How many bare frames' processor time one scene frame takes: the work, which other
        /// programs on a shared machine move less than they move frame times.
        /// </summary>
        public double CpuRatio => CpuMs > 0 && BareCpuMs > 0 ? CpuMs / BareCpuMs : 0;

        /// <summary>How many bare frames one scene frame costs.</summary>
        public double CostRatio => Fps > 0 && BareFps > 0 ? BareFps / Fps : 0;

        /// <summary>With fragments counted: one line for each kind of solid, and the sky.</summary>
        public IReadOnlyList<string> Overdraw { get; init; } = Array.Empty<string>();

        /// <summary>With allocations traced: one line for each measured frame that allocated (the first few).</summary>
        public IReadOnlyList<string> Allocations { get; init; } = Array.Empty<string>();
    }

    /// <summary>Frames that allocated which a traced run describes; the rest are only counted.</summary>
    public const int TracedFrames = 16;

    /// <summary>
    /// Runs the benchmark; a result with no frames when no window could be opened. With a folder
    /// and frame numbers (1 = the first frame drawn, warm-up included) it also saves those frames,
    /// and then every frame steps 1/60 s of game time so the same run gives the same pictures.
    /// With <paramref name="traceAllocations"/> it also says where the measured frames that
    /// allocated did so: the phase of the frame, the first behaviour, the meshes first uploaded.
    /// </summary>
    public static Result Run(Runtime runtime, string sceneName, int frames = 1200, string? screenshotDir = null, IReadOnlyList<int>? screenshotAt = null,
        bool traceAllocations = false, bool countFragments = false)
    {
        frames = Math.Max(1, frames);
        if (runtime.Scene.Name != sceneName) runtime.LoadSceneNow(sceneName);
        var options = new DesktopOptions { VSync = false, Title = "Coachline — frame benchmark" };
        if (screenshotDir != null && screenshotAt is { Count: > 0 })
        {
            options.ScreenshotDir = screenshotDir;
            options.ScreenshotAtFrame.AddRange(screenshotAt);
            options.FixedFrameSeconds = 1f / 60f;
        }
        var host = new DesktopHost(runtime, options);
        if (!host.Open()) return Empty;
        try
        {
            var bare = new double[2 * BareFrames];
            var bareCpu = CpuTime();
            double bareMain = ThreadCpu.Milliseconds();
            TimeBareFrames(bare.AsSpan(0, BareFrames));
            bareCpu = CpuTime() - bareCpu;
            bareMain = ThreadCpu.Milliseconds() - bareMain;

            var counter = countFragments && Rendering.FragmentCounter.Available ? new Rendering.FragmentCounter() : null;
            host.Renderer.Fragments = counter;
            var path = new CameraPath(runtime, host, WarmupFrames + frames);
            var step = new Action(path.Place);
            var times = new double[frames];
            long drawCalls = 0, triangles = 0;
            long update = 0, scene = 0, ui = 0, swap = 0;
            long allocStart = 0;
            var trace = traceAllocations ? new AllocationTrace() : null;
            var traced = traceAllocations ? new TracedFrame[TracedFrames] : Array.Empty<TracedFrame>();
            for (int t = 0; t < traced.Length; t++) traced[t].Phases = new long[AllocationTrace.PhaseCount];
            int allocatingFrames = 0;
            var sceneCpu = TimeSpan.Zero;
            double sceneMain = 0;
            int measured = 0;
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < WarmupFrames + frames; i++)
            {
                if (i == WarmupFrames)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    sceneCpu = CpuTime();
                    sceneMain = ThreadCpu.Milliseconds();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    runtime.AllocationTrace = trace;
                    counter?.Reset();
                    last = Stopwatch.GetTimestamp();
                }
                path.Frame = i;
                long frameStart = trace != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                int meshes = trace != null ? host.GpuMeshCount : 0;
                trace?.BeginFrame();
                host.Step(step, pollInput: false);
                if (trace != null && i >= WarmupFrames && GC.GetAllocatedBytesForCurrentThread() != frameStart)
                {
                    if (allocatingFrames < traced.Length)
                        traced[allocatingFrames].Take(i - WarmupFrames + 1, runtime.Clock.Time, GC.GetAllocatedBytesForCurrentThread() - frameStart, trace, host.GpuMeshCount - meshes);
                    allocatingFrames++;
                }
                long now = Stopwatch.GetTimestamp();
                if (i >= WarmupFrames)
                {
                    times[measured++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    drawCalls += host.LastDrawCalls;
                    triangles += host.LastTriangles;
                    var split = host.LastSplit;
                    update += split.Update;
                    scene += split.Scene;
                    ui += split.Ui;
                    swap += split.Swap;
                }
                last = now;
                if (runtime.QuitRequested || Raylib_cs.Raylib.WindowShouldClose()) break;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            runtime.AllocationTrace = null;
            host.Renderer.Fragments = null;
            sceneCpu = CpuTime() - sceneCpu;
            sceneMain = ThreadCpu.Milliseconds() - sceneMain;
            var secondBare = CpuTime();
            double secondBareMain = ThreadCpu.Milliseconds();
            TimeBareFrames(bare.AsSpan(BareFrames));
            bareCpu += CpuTime() - secondBare;
            bareMain += ThreadCpu.Milliseconds() - secondBareMain;
            if (measured == 0) return Empty;

            var frameMs = times.AsSpan(0, measured);
            var (fps, p50, p99) = Summarise(frameMs);
            var (bareFps, bareP50, _) = Summarise(bare);
            double MeanMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / measured;
            using var proc = Process.GetCurrentProcess();
            proc.Refresh();
            return new Result(measured, fps, p50, p99, drawCalls / (double)measured, triangles / (double)measured,
                allocated / (double)measured, proc.PeakWorkingSet64 / (1024 * 1024),
                MeanMs(update), MeanMs(scene), MeanMs(ui), MeanMs(swap), bareFps, bareP50,
                sceneCpu.TotalMilliseconds / measured, bareCpu.TotalMilliseconds / bare.Length,
                sceneMain / measured, bareMain / bare.Length)
            {
                Allocations = Describe(traced.AsSpan(0, Math.Min(allocatingFrames, traced.Length)), allocatingFrames, traceAllocations),
                Overdraw = countFragments ? DescribeFragments(counter) : Array.Empty<string>(),
            };
        }
        finally
        {
            host.Close();
        }
    }

    // One measured frame that allocated, kept without allocating while the run goes on.
    private struct TracedFrame
    {
        public int Frame;
        public double GameTime;
        public long Bytes;
        public long[] Phases; // made before the measured frames
        public Type? Behaviour;
        public string? Callback;
        public long BehaviourBytes;
        public int MeshesUploaded;

        public void Take(int frame, double gameTime, long bytes, AllocationTrace trace, int meshesUploaded)
        {
            Frame = frame;
            GameTime = gameTime;
            Bytes = bytes;
            for (int p = 0; p < Phases.Length; p++) Phases[p] = trace[(AllocationTrace.Phase)p];
            Behaviour = trace.FirstBehaviour;
            Callback = trace.FirstCallback;
            BehaviourBytes = trace.FirstBehaviourBytes;
            MeshesUploaded = meshesUploaded;
        }
    }

    private static IReadOnlyList<string> Describe(ReadOnlySpan<TracedFrame> frames, int allocating, bool traced)
    {
        if (!traced) return Array.Empty<string>();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var lines = new List<string>();
        foreach (var f in frames)
        {
            var line = new System.Text.StringBuilder();
            line.Append(c, $"alloc: frame={f.Frame} game_s={f.GameTime:F2} bytes={f.Bytes}");
            for (int p = 0; p < f.Phases.Length; p++)
                if (f.Phases[p] != 0) line.Append(c, $" {(AllocationTrace.Phase)p}={f.Phases[p]}");
            if (f.Behaviour != null) line.Append(c, $" first={f.Behaviour.Name}.{f.Callback}:{f.BehaviourBytes}");
            if (f.MeshesUploaded > 0) line.Append(c, $" meshes_uploaded={f.MeshesUploaded}");
            lines.Add(line.ToString());
        }
        string shown = allocating > frames.Length ? string.Create(c, $", the first {frames.Length} shown") : "";
        lines.Add(string.Create(c, $"alloc: {allocating} measured frames allocated{shown}"));
        return lines;
    }

    // Mean fragments per measured frame for each kind of solid: made by the rasteriser, shaded
    // (passed the depth test when drawn), visible at the end; the sky has no depth test.
    private static IReadOnlyList<string> DescribeFragments(Rendering.FragmentCounter? counter)
    {
        if (counter == null) return new[] { "overdraw: not available (this GL has no occlusion queries)" };
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var lines = new List<string>();
        int n = Math.Max(1, counter.Frames);
        long rasterised = 0, shaded = 0, visible = 0;
        foreach (var p in counter.Passes)
        {
            bool sky = p.Name == "sky";
            long r = sky ? p.Shaded : p.Rasterised;
            rasterised += r;
            shaded += p.Shaded;
            visible += sky ? 0 : p.Visible;
            lines.Add(sky
                ? string.Create(c, $"overdraw: pass={p.Name} shaded={p.Shaded / n}")
                : string.Create(c, $"overdraw: pass={p.Name} rasterised={r / n} shaded={p.Shaded / n} visible={p.Visible / n} rejected={(r - p.Shaded) / n} overdrawn={(p.Shaded - p.Visible) / n}"));
        }
        lines.Add(string.Create(c, $"overdraw: frames={counter.Frames} rasterised={rasterised / n} shaded={shaded / n} solids_visible={visible / n}"));
        return lines;
    }

    private static TimeSpan CpuTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static readonly Result Empty = new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    // The baseline: what raylib itself costs for a frame in this window on this renderer.
    private static void TimeBareFrames(Span<double> frameMs)
    {
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frameMs.Length; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib_cs.Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            frameMs[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
    }

    /// <summary>Frames per second, median and 99th percentile of frame times in milliseconds.</summary>
    internal static (double Fps, double P50, double P99) Summarise(ReadOnlySpan<double> frameMs)
    {
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var t in frameMs) total += t;
        double fps = total > 0 ? frameMs.Length / (total / 1000.0) : 0;
        return (fps, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
    }

    /// <summary>Nearest-rank percentile of ascending values.</summary>
    internal static double Percentile(double[] ascending, double p)
    {
        if (ascending.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * ascending.Length) - 1;
        return ascending[Math.Clamp(rank, 0, ascending.Length - 1)];
    }

    // Places the camera after the game frame and before drawing, so camera scripts cannot fight it.
    private sealed class CameraPath
    {
        private readonly Transform _camera;
        private readonly Vector3 _centre;
        private readonly float _radius;
        private readonly int _total;

        public int Frame;

        public CameraPath(Runtime runtime, DesktopHost host, int total)
        {
            _total = total;
            var batcher = host.Renderer.Batcher;
            _centre = batcher.DensestPoint;
            var size = batcher.Bounds.Size;
            float extent = Math.Min(size.X, size.Z);
            _radius = extent > 0 ? Math.Clamp(extent * 0.45f, 20f, PathRadius) : PathRadius;
            _camera = FirstCamera(runtime.Scene)?.Transform ?? runtime.Scene.Create("BenchCamera").Attach<Camera>().Transform;
        }

        private static Camera? FirstCamera(Scene s) => s.Live.Cameras.Count > 0 ? s.Live.Cameras[0] : null;

        public void Place()
        {
            float a = Frame * MathF.Tau / _total;
            _camera.Position = _centre + new Vector3(MathF.Cos(a) * _radius, PathHeight, MathF.Sin(a) * _radius);
            _camera.LookAt(_centre + new Vector3(0, 2, 0));
        }
    }
}
