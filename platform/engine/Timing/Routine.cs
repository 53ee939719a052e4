using System.Collections;

namespace Coachline.Engine;

/// <summary>A running step-wise routine. Resumed by the scheduler once per frame after delayed calls.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal Routine WaitingFor;
    internal int StartedFrame;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Stack.Push(steps);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
}
