using System.Numerics;

namespace Coachline.Vehicle;

/// <summary>
/// What a coach is made of, for <see cref="VehicleController.Configure"/>. The coach's local frame
/// has its origin on the ground between the axles at rest, Y up, forward −Z, right +X; metres,
/// kilograms, seconds, degrees. The defaults are a 12-tonne two-axle coach.
/// </summary>
public sealed class VehicleSetup
{
    public float Mass { get; set; } = 12000f;

    /// <summary>Distance from the front to the rear axle (m); used when WheelPositions is empty.</summary>
    public float Wheelbase { get; set; } = 6.0f;

    /// <summary>Distance between left and right wheel centres (m); used when WheelPositions is empty.</summary>
    public float Track { get; set; } = 2.1f;

    public float WheelRadius { get; set; } = 0.5f;

    /// <summary>Height of the centre of mass above the ground at rest (m).</summary>
    public float CenterOfMassHeight { get; set; } = 0.9f;

    /// <summary>Centre of mass behind the midpoint of the axles (m); coaches carry their engine at the back.</summary>
    public float CenterOfMassBehind { get; set; } = 0.4f;

    /// <summary>Wheel centres at rest in the coach's local frame. Empty: four wheels from Wheelbase and Track, in the order FL, FR, BL, BR.
    /// Wheels ahead of the middle steer; the others are driven.</summary>
    public List<Vector3> WheelPositions { get; set; } = new();

    /// <summary>Suspension travel (m); at rest the springs are compressed to half of it.</summary>
    public float SuspensionTravel { get; set; } = 0.3f;

    /// <summary>Share of critical damping of the dampers.</summary>
    public float SuspensionDamping { get; set; } = 0.45f;

    /// <summary>Anti-roll bar stiffness as a multiple of one spring's rate.</summary>
    public float AntiRoll { get; set; } = 1.2f;

    /// <summary>Friction coefficient of the tyres on the road.</summary>
    public float TyreGrip { get; set; } = 0.85f;

    /// <summary>Slip angle (degrees) at which a tyre gives its full side force.</summary>
    public float PeakSlipDegrees { get; set; } = 7f;

    /// <summary>Tyre forces act this share of the centre-of-mass height above the road; less roll, same grip.</summary>
    public float TyreForceLift { get; set; } = 0.5f;

    /// <summary>Front wheel angle at full lock (degrees, at walking pace).</summary>
    public float MaxSteerDegrees { get; set; } = 30f;

    /// <summary>Share of full lock left at and above SteerFadeSpeedKmh.</summary>
    public float HighSpeedSteerShare { get; set; } = 0.2f;
    public float SteerFadeSpeedKmh { get; set; } = 80f;

    /// <summary>How fast the front wheels turn towards the wheel input (degrees per second).</summary>
    public float SteerRateDegrees { get; set; } = 90f;

    /// <summary>Deceleration of the service brake at full pedal, as a share of the tyres' grip.</summary>
    public float BrakeShare { get; set; } = 0.8f;

    public float IdleRpm { get; set; } = 700f;
    public float RedLineRpm { get; set; } = 2400f;

    /// <summary>Engine torque at its peak (N·m); the curve falls towards idle and to nothing at the red line.</summary>
    public float PeakTorque { get; set; } = 950f;

    /// <summary>Forward gear ratios, lowest first (six gears).</summary>
    public float[] GearRatios { get; set; } = { 5.3f, 3.8f, 2.7f, 1.95f, 1.4f, 1.0f };
    public float ReverseRatio { get; set; } = 5.0f;
    public float FinalDrive { get; set; } = 4.75f;
    public float DrivetrainEfficiency { get; set; } = 0.9f;

    /// <summary>The automatic gearbox shifts up above this engine speed and down below ShiftDownRpm.</summary>
    public float ShiftUpRpm { get; set; } = 2150f;
    public float ShiftDownRpm { get; set; } = 1050f;

    /// <summary>Time the drive is open during a gear change (s).</summary>
    public float ShiftSeconds { get; set; } = 0.4f;

    /// <summary>Air drag: drag coefficient times frontal area (m²).</summary>
    public float DragArea { get; set; } = 4.8f;
    public float RollingResistance { get; set; } = 0.008f;

    /// <summary>Tank capacity (litres). Ordinary driving (about 60% throttle near 1,550 rpm) empties a full tank in about 20 minutes.</summary>
    public float FuelCapacity { get; set; } = 300f;

    /// <summary>Fuel burnt at idle (litres per second).</summary>
    public float IdleFuelRate { get; set; } = 0.04f;

    /// <summary>Extra fuel at full throttle and the red line (litres per second); it grows with throttle times engine speed.</summary>
    public float LoadFuelRate { get; set; } = 0.55f;

    /// <summary>The wheel centres to use: WheelPositions, or four from Wheelbase and Track.</summary>
    public IReadOnlyList<Vector3> ResolvedWheelPositions()
    {
        if (WheelPositions is { Count: > 0 }) return WheelPositions;
        float x = Track / 2f, z = Wheelbase / 2f, y = WheelRadius;
        return new[] { new Vector3(-x, y, -z), new Vector3(x, y, -z), new Vector3(-x, y, z), new Vector3(x, y, z) };
    }
}
