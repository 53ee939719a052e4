using System.Collections;

namespace Coachline.Engine;

/// <summary>
/// A running step-wise routine. Resumed by its scene's scheduler once per frame, after the delayed
/// calls, on the main thread. Done when its steps end, it is stopped, or its owner's object is
/// deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    /// <summary>Game time (seconds) before which a timed wait does not resume.</summary>
    internal double ResumeAt;

    /// <summary>A routine this one waits for, or null.</summary>
    internal Routine? WaitingFor;

    /// <summary>Frame of the last step; a routine never takes two steps in one frame.</summary>
    internal int WaitFrame;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        if (steps != null) Stack.Push(steps);
    }

    /// <summary>The behaviour that started it.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once it has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
