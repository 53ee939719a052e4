#nullable disable
using System.Diagnostics;

namespace Coachline.Engine;

/// <summary>
/// The engine loop benchmark: 2,000 objects, each with one behaviour doing a little arithmetic
/// every frame, stepped through the headless host. Run on the calling thread; it sets up and
/// tears down its own runtime and puts the previous <see cref="Runtime.Current"/> back.
/// </summary>
public static class EngineBench
{
    public const int Objects = 2000;
    public const int MeasuredFrames = 600;
    private const int WarmUpFrames = 120;

    // The JIT recompiles hot code only after a quiet spell of about 100 ms, so warming up by
    // frame count alone can time first-tier code.
    private const double WarmUpSeconds = 0.5;

    private sealed class Spinner : Behaviour
    {
        private float _angle, _speed = 1f;

        public override void OnFrame()
        {
            _speed = _speed * 0.999f + 0.001f;
            _angle += _speed * GameTime.FrameSeconds * 90f;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    /// <summary>What one run measured.</summary>
    /// <param name="Objects">objects in the scene, each with one behaviour</param>
    /// <param name="FrameMicroseconds">median time of one frame, µs</param>
    /// <param name="AllocatedBytesPerFrame">managed bytes this thread allocated per measured frame, rounded up</param>
    public sealed record Result(int Objects, double FrameMicroseconds, long AllocatedBytesPerFrame);

    /// <summary>
    /// Runs the benchmark (about a second). Frames are timed one by one after a warm-up; allocation
    /// is what this thread allocated over the measured frames, divided by their number.
    /// </summary>
    public static Result Run()
    {
        var previous = Runtime.Current;
        var runtime = new Runtime(PreferenceStore.CreateInMemory());
        try
        {
            runtime.Audio.KeepHistory = false;
            runtime.Scenes.Register("Bench", scene =>
            {
                for (int i = 0; i < Objects; i++) scene.Create("Spinner" + i).Attach<Spinner>();
            });
            runtime.LoadSceneNow("Bench");
            var host = new HeadlessHost(runtime);
            var warmUp = Stopwatch.StartNew();
            for (int i = 0; i < WarmUpFrames || warmUp.Elapsed.TotalSeconds < WarmUpSeconds; i++) host.Step();

            var ticks = new long[MeasuredFrames];
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                ticks[i] = Stopwatch.GetTimestamp() - start;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            Array.Sort(ticks);
            double medianUs = (ticks[MeasuredFrames / 2 - 1] + ticks[MeasuredFrames / 2]) * 0.5 * 1e6 / Stopwatch.Frequency;
            long perFrame = (allocated + MeasuredFrames - 1) / MeasuredFrames; // rounded up: any allocation shows
            return new Result(Objects, medianUs, perFrame);
        }
        finally
        {
            runtime.Dispose();
            Runtime.Current = previous;
        }
    }
}
