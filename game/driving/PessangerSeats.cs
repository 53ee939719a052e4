using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// The seat assigner inside a coach: seats each passenger that reaches its trigger volume on the
/// next free seat, in order of arrival, and calls for the door-close button after the fifth.
/// </summary>
public class PessangerSeats : Behaviour
{
    private const int LastSeatOfBoarding = 4;

    public SceneObject[] TotalSeats;
    public int index;
    public CanavasMannager MyCanvasMannager;

    public override void OnStart()
    {
        MyCanvasMannager = Find(DrivingObjectNames.CanvasMannager)?.Get<CanavasMannager>();
        index = 0;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other == null || other.Object.Tag != DrivingTags.Pessanger) return;
        var passenger = other.Object;
        int k = index;
        if (TotalSeats != null && k < TotalSeats.Length)
        {
            Log.Line("true" + k);

            var seat = TotalSeats[k];
            if (seat != null)
            {
                passenger.Transform.Position = seat.Transform.Position;
                passenger.Transform.Rotation = seat.Transform.Rotation;
                // A child of the seat rides with the coach.
                passenger.Transform.SetParent(seat.Transform, keepWorld: true);
            }

            var walker = passenger.Get<HumanMove>();
            if (walker != null) walker.Enabled = false;
            passenger.Get<FlagAnimator>()?.SetFlag(AnimatorFlags.Walk, false);

            if (k == LastSeatOfBoarding)
            {
                MyCanvasMannager?.DoorClosePannelFunction();
                Object.IsActive = false;
                index = 0;
            }
            else index = k + 1;
        }
        else
        {
            index = 0;
        }
        Log.Line("Why");
    }
}
