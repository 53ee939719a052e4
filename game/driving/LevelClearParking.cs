using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>A city's destination stop: 125 physics steps parked inside end the job and pay it.</summary>
public class LevelClearParking : StopZone
{
    protected override float Increment => 0.008f;
    protected override string CityKey => PrefKeys.DestneyCity;
    protected override void HandOver(CanavasMannager controller) => controller.ParkingFinalStopFunction();
}
