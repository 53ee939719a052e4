#nullable disable
using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Runs the loop without a window at a fixed frame time (1/60 s unless set), as fast as it can,
/// on the calling thread, which becomes the game's main thread. Input comes from code (keys
/// through <see cref="InputState.Inject"/>, the pointer in canvas reference pixels); audio and
/// drawing are only recorded. Every run stops early once the game asks to quit.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each frame stands for (the loop caps it at a third of a second).</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameTime);

    /// <summary>Runs n frames.</summary>
    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>
    /// Runs frames until the condition holds (true) or maxFrames have run (then it answers the
    /// condition once more). The condition is checked before each frame, so a condition that
    /// already holds runs no frame.
    /// </summary>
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

    /// <summary>
    /// Runs frames until this many seconds of game time have passed (at time scale 0.5 that takes
    /// twice the frames). Frames in which game time stands still (time scale 0) count with their
    /// frame time instead, so the run always ends.
    /// </summary>
    public void RunSeconds(double seconds)
    {
        double elapsed = 0;
        double still = Math.Clamp(FrameTime, 1e-3f, Clock.MaxFrameTime);
        while (elapsed < seconds - 1e-9 && !Runtime.QuitRequested)
        {
            double before = Runtime.Clock.Time;
            Step();
            double advanced = Runtime.Clock.Time - before;
            elapsed += advanced > 0 ? advanced : still;
        }
    }

    /// <summary>Holds a key (as a script would) for the given frames, then releases it and runs one more frame so the release is seen.</summary>
    public void PressKey(Key key, int frames = 1)
    {
        Runtime.Input.Inject(key, true);
        RunFrames(Math.Max(1, frames));
        Runtime.Input.Inject(key, false);
        RunFrames(1);
    }

    /// <summary>Presses the pointer at a canvas point for one frame and releases it on the next (two frames).</summary>
    public void Tap(Vector2 canvasPoint)
    {
        var input = Runtime.Input;
        input.PointerPosition = canvasPoint;
        input.PointerHeld = true;
        RunFrames(1);
        input.PointerHeld = false;
        RunFrames(1);
    }

    /// <summary>Taps the centre of a UI element (two frames). What is hit is the topmost element there, as for a player.</summary>
    public void Tap(UiRect element) => Tap(element.ComputeRect().Center);
}
