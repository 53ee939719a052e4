using System.Collections;

namespace Coachline.Vehicle;

/// <summary>
/// A coach on raycast wheels: engine, gearbox, fuel tank and driver inputs. Placeholder API; the
/// physics lands with the vehicle package.
/// </summary>
public sealed class VehicleController : Coachline.Engine.Behaviour
{
    /// <summary>The fuel tank (litres).</summary>
    public FuelTank Fuel { get; } = new();

    /// <summary>Current fuel level in litres; 0 means empty.</summary>
    public float FuelLevel => Fuel.Level;

    /// <summary>Driver inputs: steer −1..1 (right positive), throttle and brake 0..1.</summary>
    public float Steer { get; set; }
    public float Throttle { get; set; }
    public float Brake { get; set; }
    public bool Handbrake { get; set; }

    /// <summary>When true the vehicle reads keyboard, gamepad and on-screen controls itself.</summary>
    public bool ReadsPlayerInput { get; set; } = true;

    /// <summary>Current gear: −1 reverse, 0 the lowest forward gear, up to 5.</summary>
    public int Gear { get; private set; }

    /// <summary>Whether the gearbox is in neutral.</summary>
    public bool NeutralGear { get; set; }

    public float SpeedKmh { get; private set; }
    public float EngineRpm { get; private set; }

    /// <summary>The gear-change routine: start with StartRoutine(ChangeGear(n)); 0 is the lowest forward gear.</summary>
    public IEnumerator ChangeGear(int gear)
    {
        Gear = gear;
        yield break;
    }
}
