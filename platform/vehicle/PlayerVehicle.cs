namespace Coachline.Vehicle;

/// <summary>
/// The vehicle the player drives: set when a coach becomes active, cleared when the last active
/// coach goes away (main thread). Its gear-change routine and neutral-gear flag are what the game
/// uses when driving resumes.
/// </summary>
public static class PlayerVehicle
{
    public static VehicleController Active { get; set; }
}
