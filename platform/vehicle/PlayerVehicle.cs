namespace Coachline.Vehicle;

/// <summary>The vehicle the player drives: set when a coach becomes active (main thread).</summary>
public static class PlayerVehicle
{
    public static VehicleController Active { get; set; }
}
