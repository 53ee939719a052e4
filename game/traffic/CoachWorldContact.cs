using Coachline.Engine;

namespace Coachline.Game.Traffic;

/// <summary>On a coach: hands its collision reports to the driving record, which counts the touches of buildings and walls.</summary>
public sealed class CoachWorldContact : Behaviour
{
    public DrivingRecord Record;

    public override void OnCollision(Collision collision) => Record?.OnCoachContact(collision);
}
