using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>A city's starting stop: 334 physics steps parked inside open the city's job board.</summary>
public class Parking : StopZone
{
    protected override float Increment => 0.003f;
    protected override string CityKey => PrefKeys.City;
    protected override void HandOver(CanavasMannager controller) => controller.ParkingStartingStopFunction();
}
