namespace Coachline.Vehicle;

/// <summary>
/// The engine: speed from idle to the red line and a torque curve that is flat in the middle,
/// weaker near idle and cut by the governor just below the red line. Stepped by the vehicle on
/// each physics step (main thread); rpm, newton metres, seconds.
/// </summary>
public sealed class CoachEngine
{
    private readonly VehicleSetup _setup;

    public CoachEngine(VehicleSetup setup)
    {
        _setup = setup;
        Rpm = setup.IdleRpm;
    }

    public float Rpm { get; private set; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Share of peak torque the curve gives at an engine speed (0 at and above the red line).</summary>
    public float CurveAt(float rpm)
    {
        float idle = _setup.IdleRpm, red = _setup.RedLineRpm;
        if (rpm >= red) return 0f;
        float governorStart = red - 0.08f * (red - idle);
        if (rpm >= governorStart) return 0.85f * (red - rpm) / (red - governorStart);
        float lowPeak = idle + 0.25f * (red - idle);
        float highPeak = idle + 0.55f * (red - idle);
        if (rpm <= idle) return 0.7f;
        if (rpm < lowPeak) return 0.7f + 0.3f * (rpm - idle) / (lowPeak - idle);
        if (rpm <= highPeak) return 1f;
        return 1f - 0.15f * (rpm - highPeak) / (governorStart - highPeak);
    }

    /// <summary>Torque (N·m) at the current speed for a throttle 0..1; a closed throttle brakes a little.</summary>
    public float Torque(float throttle)
    {
        if (!IsRunning) return 0f;
        if (throttle <= 0.01f) return -0.06f * _setup.PeakTorque * (Rpm - _setup.IdleRpm) / (_setup.RedLineRpm - _setup.IdleRpm);
        return throttle * _setup.PeakTorque * CurveAt(Rpm);
    }

    /// <summary>Engine speed while the drive is engaged: the wheels' speed through the gears, never below idle.</summary>
    public void Coupled(float wheelSideRpm, float throttle, float dt)
    {
        if (!IsRunning) { Spin(0f, dt); return; }
        // Below idle the clutch slips and the engine holds a launch speed that grows with throttle.
        float launch = _setup.IdleRpm + throttle * 0.3f * (_setup.RedLineRpm - _setup.IdleRpm);
        float target = wheelSideRpm >= launch ? wheelSideRpm : Math.Max(wheelSideRpm, launch);
        Rpm = Math.Clamp(target, _setup.IdleRpm, _setup.RedLineRpm + 50f);
    }

    /// <summary>Engine speed with the drive open (neutral or shifting): it revs freely with the throttle.</summary>
    public void Free(float throttle, float dt)
    {
        if (!IsRunning) { Spin(0f, dt); return; }
        Spin(_setup.IdleRpm + throttle * (_setup.RedLineRpm - _setup.IdleRpm), dt);
    }

    private void Spin(float target, float dt)
    {
        float rate = (target > Rpm ? 2500f : 1800f) * dt;
        Rpm = Math.Abs(target - Rpm) <= rate ? target : Rpm + Math.Sign(target - Rpm) * rate;
    }

    /// <summary>Litres burnt over dt seconds: an idle rate plus a share that grows with throttle times engine speed.</summary>
    public float FuelUse(float throttle, float dt)
    {
        if (!IsRunning) return 0f;
        float load = Math.Clamp(throttle, 0f, 1f) * Math.Clamp(Rpm / _setup.RedLineRpm, 0f, 1f);
        return (_setup.IdleFuelRate + _setup.LoadFuelRate * load) * dt;
    }

    /// <summary>Runs while there is fuel; stops at an empty tank and starts again once refilled.</summary>
    public void SetFuelAvailable(bool available)
    {
        if (IsRunning == available) return;
        IsRunning = available;
        if (available) Rpm = Math.Max(Rpm, _setup.IdleRpm);
    }
}
