#nullable disable
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Coachline.Engine;
using Camera = Coachline.Engine.Camera;

namespace Coachline.Desktop;

/// <summary>
/// Measures drawing speed in a real window with vsync off: after a warm-up, renders frames of a
/// scene while moving its first camera round a fixed circle (radius 150 m, 20 m up) about the
/// densest part of the static world, looking at its centre. Main thread; opens and closes its
/// own window.
/// </summary>
public static class FrameBench
{
    public const int WarmupFrames = 120;
    public const float PathRadius = 150f;
    public const float PathHeight = 20f;

    /// <summary>
    /// Runs the benchmark and returns one line:
    /// "frame: fps=… p50_ms=… p99_ms=… draw_calls=… alloc_bytes_per_frame=… rss_mb=…"
    /// (draw calls per frame, managed bytes allocated per frame on the main thread, peak RSS).
    /// </summary>
    public static string Run(Runtime runtime, string sceneName, int frames = 1200)
    {
        frames = Math.Max(1, frames);
        if (runtime.Scene.Name != sceneName) runtime.LoadSceneNow(sceneName);
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Title = "Coachline — frame benchmark" });
        if (!host.Open()) return "frame: no window";
        try
        {
            var path = new CameraPath(runtime, host, WarmupFrames + frames);
            var step = new Action(path.Place);
            var times = new double[frames];
            long drawCalls = 0;
            long allocStart = 0;
            int measured = 0;
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < WarmupFrames + frames; i++)
            {
                if (i == WarmupFrames)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    last = Stopwatch.GetTimestamp();
                }
                path.Frame = i;
                host.Step(step, pollInput: false);
                long now = Stopwatch.GetTimestamp();
                if (i >= WarmupFrames)
                {
                    times[measured++] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    drawCalls += host.LastDrawCalls;
                }
                last = now;
                if (runtime.QuitRequested || Raylib_cs.Raylib.WindowShouldClose()) break;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            if (measured == 0) return "frame: no frames measured";
            return Format(times.AsSpan(0, measured), drawCalls, allocated);
        }
        finally
        {
            host.Close();
        }
    }

    internal static string Format(ReadOnlySpan<double> frameMs, long drawCalls, long allocatedBytes)
    {
        int n = frameMs.Length;
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var t in frameMs) total += t;
        double fps = total > 0 ? n / (total / 1000.0) : 0;
        using var proc = Process.GetCurrentProcess();
        proc.Refresh();
        long rssMb = proc.PeakWorkingSet64 / (1024 * 1024);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame: fps={fps:F1} p50_ms={Percentile(sorted, 0.50):F2} p99_ms={Percentile(sorted, 0.99):F2} draw_calls={drawCalls / (double)n:F0} alloc_bytes_per_frame={allocatedBytes / (double)n:F0} rss_mb={rssMb}");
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

        private static Camera FirstCamera(Scene s)
        {
            var objects = s.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.IsActiveInTree) continue;
                var c = o.Get<Camera>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }

        public void Place()
        {
            float a = Frame * MathF.Tau / _total;
            _camera.Position = _centre + new Vector3(MathF.Cos(a) * _radius, PathHeight, MathF.Sin(a) * _radius);
            _camera.LookAt(_centre + new Vector3(0, 2, 0));
        }
    }
}
