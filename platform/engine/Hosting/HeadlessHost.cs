namespace Coachline.Engine;

/// <summary>
/// Runs the loop without a window at a fixed frame time (1/60 s unless set), as fast as it can.
/// Input comes from code; audio and drawing are only recorded.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until the condition holds (true) or maxFrames pass (false).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until this many seconds of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Runtime.Clock.Time + seconds - 1e-9;
        int guard = 0;
        while (Runtime.Clock.Time < end && guard++ < 10_000_000 && !Runtime.QuitRequested)
        {
            if (Runtime.Clock.TimeScale <= 0) { Step(); if (guard > 100000) break; continue; }
            Step();
        }
    }
}
