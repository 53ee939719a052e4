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

    // Goes up whenever any game in the process sets its active coach.
    private static int _changes;

    /// <summary>The active coach of the running game; null when none is active or no game runs.</summary>
    public static VehicleController? Active
    {
        get => Runtime.Current?.Services.GetOrAdd(() => new Slot()).Vehicle;
        set
        {
            var runtime = Runtime.Current;
            if (runtime == null) return;
            runtime.Services.GetOrAdd(() => new Slot()).Vehicle = value;
            Interlocked.Increment(ref _changes);
        }
    }

    /// <summary>
    /// A reader's copy of <see cref="Active"/> for code that asks several times a step: it is looked
    /// up again only after some game set its active coach. Whether that coach is still live is the
    /// reader's to check, as with <see cref="Active"/>. Held by one behaviour of one game (main thread).
    /// </summary>
    public struct Watch
    {
        // A new watch has seen no change and holds no coach: right, since with no change made
        // no game has an active coach.
        private int _seen;
        private VehicleController? _vehicle;

        public VehicleController? Get()
        {
            int changes = Volatile.Read(ref _changes);
            if (changes != _seen)
            {
                _vehicle = Active;
                _seen = changes;
            }
            return _vehicle;
        }
    }
}
