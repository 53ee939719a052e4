using System.Collections;

namespace Coachline.Game.Autopilot;

/// <summary>Steps a routine whose steps may yield further routines: those run to their end in place, one frame per step.</summary>
public static class NestedSteps
{
    public static IEnumerator Flatten(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                stack.Push(inner);
                continue;
            }
            yield return null;
        }
    }
}
