namespace Coachline.Engine;

/// <summary>
/// Running totals of where a runtime's loop spent its time, for benchmarks: physics steps (the
/// world step with its sync and trigger work, timed only while <see cref="TimePhysics"/> is set,
/// since reading the clock twice a step is not free) and scene loads. Times in stopwatch ticks;
/// written by the loop on the main thread, read between frames.
/// </summary>
public sealed class LoopStats
{
    /// <summary>Whether world steps are timed into <see cref="PhysicsTicks"/>.</summary>
    public bool TimePhysics { get; set; }

    /// <summary>World steps taken and, while timed, their total time.</summary>
    public long PhysicsSteps { get; internal set; }
    public long PhysicsTicks { get; internal set; }

    /// <summary>Scene loads done (the old scene unloaded, the new one built) and their total time.</summary>
    public int Loads { get; internal set; }
    public long LoadTicks { get; internal set; }

    /// <summary>Time of the last scene load.</summary>
    public long LastLoadTicks { get; internal set; }

}
