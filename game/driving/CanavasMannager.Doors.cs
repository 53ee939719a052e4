using System.Collections;
using Coachline.Engine;
using Coachline.Game.State;
using Coachline.Vehicle;

namespace Coachline.Game.Driving;

// The coach doors at both stops: boarding, the wait before driving on, alighting.
public partial class CanavasMannager
{
    private const float DoorCloseWaitSeconds = 5f;
    private const float AlightingStartSeconds = 5f;
    private const float SecondsBetweenAlighting = 3f;
    private const int LastPassenger = 4;

    /// <summary>Opens the doors at the starting stop and sends the city's passengers walking, all on this frame.</summary>
    public void StartingPointDoorOpenBtnFunction()
    {
        MyMusicMannager?.DoorSoundsFunction();
        SetDoorFlag(AnimatorFlags.OpenDoor, true);
        Hide(StartingDoorOpenBtn);

        int city = Prefs.GetInt(PrefKeys.City);
        if (RouteTable.IsCity(city))
        {
            var target = StoredIndex.Bus(MyBusPessangerPos);
            var passengers = PassengersOf(city);
            if (passengers != null)
                foreach (var passenger in passengers)
                {
                    var walker = passenger?.Get<HumanMove>();
                    if (walker == null) continue;
                    walker.Enabled = true;
                    walker.EndPosition = target?.Transform;
                }
        }

        MyStaticMannager.IsHumanMove = true;
    }

    /// <summary>The seat assigner calls this once the fifth passenger sits.</summary>
    public void DoorClosePannelFunction()
    {
        Show(DoorPannel);
        Show(StartingDoorCloseBtn);
        SetDoorFlag(AnimatorFlags.CloseDoor, false);
        SetDoorFlag(AnimatorFlags.OpenDoor, false);
    }

    public void StartingPointDoorCloseBtnFunction()
    {
        MyMusicMannager?.DoorSoundsFunction();
        SetDoorFlag(AnimatorFlags.CloseDoor, true);
        Hide(StartingDoorCloseBtn);
        Invoke(nameof(DoorCloseWaitFunction), DoorCloseWaitSeconds);
    }

    /// <summary>Hands the coach back to the driver and starts the countdown, once the doors have had time to close.</summary>
    public void DoorCloseWaitFunction()
    {
        LeaveDoorView();
        Hide(DoorPannel);
        Show(GamePlayPannel);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, true);
        SetDoorFlag(AnimatorFlags.CloseDoor, false);
        SetDoorFlag(AnimatorFlags.OpenDoor, false);

        // Drive off in the lowest forward gear, out of neutral.
        var v = PlayerVehicle.Active;
        if (v != null)
        {
            v.StartRoutine(v.ChangeGear(0));
            v.NeutralGear = false;
        }

        SetBusFrozen(false);
        MyStaticMannager.Timmer = true;
        Show(Timmer);
    }

    public void FinishingPointDoorOpenBtnFunction()
    {
        MyMusicMannager?.DoorSoundsFunction();
        Hide(EndPointDoorOpenBtn);
        SetDoorFlag(AnimatorFlags.OpenDoor, true);
        Invoke(nameof(NewFunctionForWait), AlightingStartSeconds);
    }

    public void NewFunctionForWait()
    {
        StartRoutine(PessangerDropFunction());
    }

    /// <summary>A new alighting routine, not yet started: one passenger steps out every three seconds.</summary>
    public IEnumerator PessangerDropFunction()
    {
        // Read once: the passengers on board are those of the city the job started from.
        int city = Prefs.GetInt(PrefKeys.City);
        if (!RouteTable.IsCity(city)) yield break;

        var passengers = PassengersOf(city);
        var waitingPlaces = WaitingPlacesOf(city);
        int i = 0;
        if (passengers == null || passengers.Length == 0) yield break;

        while (true)
        {
            yield return new WaitSeconds(SecondsBetweenAlighting);

            var passenger = passengers[i];
            if (passenger != null)
            {
                var door = StoredIndex.Bus(MyBusPessangerPos);
                if (door != null)
                {
                    passenger.Transform.Position = door.Transform.Position;
                    passenger.Transform.Rotation = door.Transform.Rotation;
                }
                var walker = passenger.Get<HumanMove>();
                if (walker != null)
                {
                    walker.EndPosition = ElementOrNull(waitingPlaces, i)?.Transform;
                    walker.Enabled = true;
                }
                passenger.Transform.SetParent(null, keepWorld: true);
            }
            if (i == LastPassenger) Show(EndPointDoorCloseBtn);

            i++;
            if (i >= passengers.Length) yield break;
        }
    }

    /// <summary>Closes the doors at the destination, puts every passenger back at its waiting place and shows the completion panel.</summary>
    public void FinishingPointDoorCloseBtnFunction()
    {
        MyMusicMannager?.DoorSoundsFunction();
        SetDoorFlag(AnimatorFlags.CloseDoor, true);
        Hide(EndPointDoorCloseBtn);

        int city = Prefs.GetInt(PrefKeys.City);
        if (RouteTable.IsCity(city))
        {
            var target = StoredIndex.Bus(MyBusPessangerPos);
            var passengers = PassengersOf(city);
            var waitingPlaces = WaitingPlacesOf(city);
            for (int i = 0; passengers != null && i < passengers.Length; i++)
            {
                var passenger = passengers[i];
                if (passenger == null) continue;
                var place = ElementOrNull(waitingPlaces, i);
                if (place != null)
                {
                    passenger.Transform.Position = place.Transform.Position;
                    passenger.Transform.Rotation = place.Transform.Rotation;
                }
                // Ready for the next boarding from this stop.
                var walker = passenger.Get<HumanMove>();
                if (walker != null) walker.EndPosition = target?.Transform;
                passenger.Get<FlagAnimator>()?.SetFlag(AnimatorFlags.Walk, false);
                if (walker != null) walker.Enabled = false;
            }
        }

        Hide(DoorPannel);
        SetPanelFlag(AnimatorFlags.CompletePannel, true);
        Show(GameClearPannel);
    }
}
