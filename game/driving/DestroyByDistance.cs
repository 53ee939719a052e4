using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// Pulls its object straight towards a target until it is closer than a distance, and again
/// whenever the target moves away. Despite the name it destroys nothing.
/// </summary>
public class DestroyByDistance : Behaviour
{
    public float updateInterval = 1;
    public float distanceToDestroy = 0;
    public float distance = 0;
    public Transform target;
    public float Speed = 1;

    public override void OnFrame()
    {
        if (target == null) return;
        var here = Transform.Position;
        var there = target.Position;
        distance = Vector3.Distance(here, there);
        if (distance < distanceToDestroy) return;
        Transform.Position = MathUtil.MoveTowards(here, there, Speed * GameTime.FrameSeconds);
    }
}
