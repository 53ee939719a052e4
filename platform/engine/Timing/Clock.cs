namespace Coachline.Engine;

/// <summary>
/// The game clock. Frame time is capped at 1/3 s and scaled by the time scale; physics runs on a
/// fixed 0.02 s step of scaled time. Read on the main thread; written by the loop.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Game seconds since the runtime started (scaled). Advanced once at the start of each frame, so every phase of a frame sees the same value.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled real seconds since the runtime started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float FrameSeconds { get; internal set; }

    /// <summary>Seconds of this frame before the time scale, after the 1/3 s cap.</summary>
    public float RealFrameSeconds { get; internal set; }

    /// <summary>
    /// Game seconds since the runtime started, not scaled: the sum of every frame's
    /// <see cref="RealFrameSeconds"/>. Time scale 0 and pausing do not hold it, and headless it
    /// moves exactly like game time at scale 1. Advanced at the start of each frame; main thread.
    /// </summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>
    /// Time scale: 1 normal, 0 stops physics, delayed calls and timed waits. Negative and NaN
    /// values count as 0 (game time never runs backwards). Main thread.
    /// </summary>
    public float Rate
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    private float _timeScale = 1f;

    public int FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }

    /// <summary>How far the current frame lies between the last two physics steps (0..1), for drawing.</summary>
    public float PhysicsAlpha { get; internal set; }

    internal float Accumulator;
    internal float FrameDelta;
}
