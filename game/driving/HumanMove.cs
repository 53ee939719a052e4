using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>
/// A passenger walking straight to a target while the run state lets passengers move. It never
/// decides it has arrived: whoever enabled it disables it.
/// </summary>
public class HumanMove : Behaviour
{
    public Transform EndPosition;
    public float Speed = 0.5f;
    public FlagAnimator anim;

    public override void OnStart()
    {
        anim = Get<FlagAnimator>();
    }

    public override void OnFrame()
    {
        if (!MyStaticMannager.IsHumanMove) return;
        anim?.SetFlag(AnimatorFlags.Walk, true);
        if (EndPosition == null) return;
        var target = EndPosition.Position;
        Transform.LookAt(target);
        Transform.Position = MathUtil.MoveTowards(Transform.Position, target, Speed * GameTime.FrameSeconds);
    }
}
