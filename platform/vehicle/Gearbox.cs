namespace Coachline.Vehicle;

/// <summary>
/// Reverse, neutral and the forward gears (0 is the lowest). Shifts by itself in the forward
/// gears; a shift keeps the drive open for a moment. Main thread, stepped on physics steps.
/// </summary>
public sealed class Gearbox
{
    private readonly VehicleSetup _setup;
    private float _shiftLeft;
    private int _shiftTarget;

    public Gearbox(VehicleSetup setup) => _setup = setup;

    /// <summary>−1 reverse, 0 the lowest forward gear, up to ForwardGears − 1.</summary>
    public int Gear { get; private set; }
    public bool Neutral { get; set; }
    public bool IsShifting => _shiftLeft > 0f;
    public int ForwardGears => _setup.GearRatios.Length;

    public bool IsValid(int gear) => gear >= -1 && gear < ForwardGears;

    /// <summary>True when the drive carries torque: in gear, not in neutral, not shifting.</summary>
    public bool Engaged => !Neutral && !IsShifting;

    /// <summary>Signed ratio from wheel to engine, final drive included (negative in reverse).</summary>
    public float Ratio => Gear < 0 ? -_setup.ReverseRatio * _setup.FinalDrive : _setup.GearRatios[Gear] * _setup.FinalDrive;

    /// <summary>Opens the drive and moves to the gear when the shift time has passed. Refuses gears outside the box.</summary>
    public bool BeginShift(int gear, float seconds)
    {
        if (!IsValid(gear)) return false;
        _shiftTarget = gear;
        _shiftLeft = Math.Max(seconds, 1e-4f);
        return true;
    }

    /// <summary>Puts the gear in at once.</summary>
    public bool Select(int gear)
    {
        if (!IsValid(gear)) return false;
        Gear = gear;
        _shiftLeft = 0f;
        return true;
    }

    /// <summary>One physics step: finishes a shift in progress, else picks a forward gear for the engine speed the wheels give.</summary>
    public void Step(float dt, float wheelSideRpmPerRatio, bool automatic)
    {
        if (_shiftLeft > 0f)
        {
            _shiftLeft -= dt;
            if (_shiftLeft <= 0f) { _shiftLeft = 0f; Gear = _shiftTarget; }
            return;
        }
        if (!automatic || Neutral || Gear < 0) return;
        float rpm = wheelSideRpmPerRatio * _setup.GearRatios[Gear] * _setup.FinalDrive;
        if (rpm > _setup.ShiftUpRpm && Gear < ForwardGears - 1) BeginShift(Gear + 1, _setup.ShiftSeconds);
        else if (rpm < _setup.ShiftDownRpm && Gear > 0) BeginShift(Gear - 1, _setup.ShiftSeconds * 0.5f);
    }

    /// <summary>"N", "R" or the forward gear counted from 1.</summary>
    public string Display => Neutral ? "N" : Gear < 0 ? "R" : (Gear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
