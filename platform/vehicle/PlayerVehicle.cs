using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The vehicle the player drives in the running game: set when a coach becomes active, cleared
/// when the last active coach goes away (main thread). Its gear-change routine and neutral-gear
/// flag are what the game uses when driving resumes.
/// </summary>
public static class PlayerVehicle
{
    private sealed class Slot
    {
        public VehicleController? Vehicle;
    }

    /// <summary>The active coach of the running game; null when none is active or no game runs.</summary>
    public static VehicleController? Active
    {
        get => Runtime.Current?.Services.GetOrAdd(() => new Slot()).Vehicle;
        set
        {
            var runtime = Runtime.Current;
            if (runtime != null) runtime.Services.GetOrAdd(() => new Slot()).Vehicle = value;
        }
    }
}
