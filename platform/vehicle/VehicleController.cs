using System.Collections;
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// A coach on ray-cast wheels: springs and dampers, tyres with a slip model, front-axle steering
/// that eases off with speed, rear-wheel drive through an engine and a six-speed automatic
/// gearbox with reverse and neutral, service brake, handbrake and a fuel tank. It needs a
/// <see cref="PhysicsBody"/> on its object and a solid collider for the body (child objects).
/// Forces are applied on every physics step (main thread); read-outs are those of the last step.
/// With <see cref="ReadsPlayerInput"/> it takes the keyboard, gamepad and on-screen controls;
/// without it, code drives it through Steer, Throttle, Brake and Handbrake.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float AirDensity = 1.2f;

    private VehicleSetup _setup = new();
    private CoachEngine _engine;
    private Gearbox _gearbox;
    private readonly WheelForces _tyres = new();
    private PhysicsBody? _rb;
    private readonly DriverInput _driver = new();
    private MobileControlsView? _view;
    private EngineSound? _sound;
    private float _steer, _throttle, _brake;
    private float _steerAngle;
    private float _reverseHold;
    private float _surfaceGrip = 1f;

    public VehicleController()
    {
        _engine = new CoachEngine(_setup);
        _gearbox = new Gearbox(_setup);
        _tyres.Build(_setup);
    }

    /// <summary>The fuel tank (litres).</summary>
    public FuelTank Fuel { get; } = new();

    /// <summary>Current fuel level in litres; 0 means empty.</summary>
    public float FuelLevel => Fuel.Level;

    /// <summary>Tank capacity in litres.</summary>
    public float FuelCapacity => Fuel.Capacity;

    /// <summary>Steering input −1..1, right positive. Non-finite values count as 0; others are clamped.</summary>
    public float Steer { get => _steer; set => _steer = Clean(value, -1f, 1f); }

    /// <summary>Accelerator 0..1 in the gear's direction of travel. Non-finite values count as 0.</summary>
    public float Throttle { get => _throttle; set => _throttle = Clean(value, 0f, 1f); }

    /// <summary>Service brake 0..1. Non-finite values count as 0.</summary>
    public float Brake { get => _brake; set => _brake = Clean(value, 0f, 1f); }

    /// <summary>Handbrake on the rear wheels.</summary>
    public bool Handbrake { get; set; }

    /// <summary>When true (the default) the active player vehicle reads keyboard, gamepad and on-screen controls
    /// into Steer, Throttle, Brake and Handbrake; when false only code sets them (autopilot, scripts).</summary>
    public bool ReadsPlayerInput { get; set; } = true;

    /// <summary>The keys the player drives this vehicle with.</summary>
    public DriveKeys Keys { get; set; } = new();

    /// <summary>
    /// Share of the tyres' dry grip the road gives now, 0.1..1 (1 dry; a wet road less, so
    /// braking takes longer). Non-finite values count as 1.
    /// </summary>
    public float SurfaceGrip { get => _surfaceGrip; set => _surfaceGrip = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f; }

    /// <summary>Current gear: −1 reverse, 0 the lowest forward gear, up to 5.</summary>
    public int Gear => _gearbox.Gear;

    /// <summary>Whether the gearbox is in neutral: no drive reaches the wheels.</summary>
    public bool NeutralGear { get => _gearbox.Neutral; set => _gearbox.Neutral = value; }

    /// <summary>Gear for the HUD: "N", "R" or "1" to "6".</summary>
    public string GearDisplay => _gearbox.Display;

    /// <summary>Speed over the ground (km/h, never negative).</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the coach's forward axis (m/s, negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }

    public float EngineRpm => _engine.Rpm;
    public bool IsEngineRunning => _engine.IsRunning;

    /// <summary>Front-axle steering angle now (degrees, right positive).</summary>
    public float SteerDegrees => _steerAngle;

    /// <summary>The wheels, for the HUD and for turning visual wheel meshes.</summary>
    public IReadOnlyList<Wheel> Wheels => _tyres.Wheels;

    public VehicleSetup Setup => _setup;
    public CoachEngine Engine => _engine;
    public Gearbox Gearbox => _gearbox;
    public PhysicsBody? Body => _rb;

    /// <summary>Whether the coach's rigid body is frozen (kinematic).</summary>
    public bool IsFrozen => _rb != null && _rb.IsFrozen;

    /// <summary>
    /// Builds the coach's physics from data: mass, centre of mass, wheels, springs, engine,
    /// gearbox and a full tank of the given capacity. Call it while building the scene or at any
    /// time later; without a call the defaults of <see cref="VehicleSetup"/> hold.
    /// </summary>
    public void Configure(VehicleSetup setup)
    {
        if (setup == null) { Log.Line("VehicleController.Configure needs a setup"); return; }
        int gear = _gearbox.Gear;
        bool neutral = _gearbox.Neutral;
        _setup = setup;
        _engine = new CoachEngine(setup);
        _gearbox = new Gearbox(setup);
        _gearbox.Select(_gearbox.IsValid(gear) ? gear : 0);
        _gearbox.Neutral = neutral;
        Fuel.Capacity = setup.FuelCapacity;
        Fuel.Refill();
        _tyres.Build(_setup);
        ApplyToBody();
    }

    /// <summary>
    /// The gear-change routine: start it with StartRoutine(ChangeGear(n)), where 0 is the lowest
    /// forward gear and −1 reverse. The drive opens for the shift time and the gear goes in; the
    /// neutral-gear flag is left to the caller. A gear outside the gearbox is refused with a log line.
    /// </summary>
    public IEnumerator ChangeGear(int gear)
    {
        if (!_gearbox.IsValid(gear))
        {
            Log.Line($"Gear {gear} is not in the gearbox of {Object?.Name ?? "the coach"}");
            yield break;
        }
        _gearbox.BeginShift(gear, _setup.ShiftSeconds);
        while (_gearbox.IsShifting)
        {
            // Nothing steps a switched-off coach, so put the gear in at once.
            if (!IsLive) { _gearbox.Select(gear); yield break; }
            yield return null;
        }
    }

    public override void OnCreate()
    {
        _rb = Get<PhysicsBody>();
        if (_rb == null)
        {
            Log.Line($"{Object.Name} has no PhysicsBody; the coach adds one");
            _rb = Object.Attach<PhysicsBody>();
        }
        ApplyToBody();
        _sound = new EngineSound(Object);
    }

    public override void OnEnabled() => PlayerVehicle.Active = this;

    public override void OnDisabled()
    {
        if (PlayerVehicle.Active != this) return;
        PlayerVehicle.Active = null;
        foreach (var v in Object.Scene.AllComponents<VehicleController>())
            if (v != this && v.IsLive) { PlayerVehicle.Active = v; break; }
    }

    public override void OnStart()
    {
        if (ReadsPlayerInput) _view = MobileControlsView.For(Object.Scene);
    }

    /// <summary>The on-screen controls this coach reads while the player drives it (null until then).</summary>
    public MobileControlsView? Controls => _view;

    public override void OnFrame()
    {
        _sound?.Update(_engine.IsRunning, _engine.Rpm, _throttle, _setup);
    }

    private PlayerVehicle.Watch _active;

    public override void OnPhysicsStep()
    {
        if (_rb == null) return;
        float dt = Clock.FixedStep;
        if (ReadsPlayerInput && _active.Get() == this) ReadDriver(dt);

        var rot = Transform.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var velocity = _rb.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        SpeedKmh = velocity.Length() * 3.6f;
        UpdateSteering(dt);

        _engine.SetFuelAvailable(!Fuel.IsEmpty);
        float wheelRpm = ForwardSpeed / _tyres.DriveRadius * 60f / (2f * MathF.PI);
        _gearbox.Step(dt, wheelRpm, automatic: true);
        bool engaged = _gearbox.Engaged && _engine.IsRunning && !IsFrozen;
        if (engaged) _engine.Coupled(MathF.Abs(wheelRpm * _gearbox.Ratio), _throttle, dt);
        else _engine.Free(_throttle, dt);
        float driveForce = engaged ? _engine.Torque(_throttle) * _gearbox.Ratio * _setup.DrivetrainEfficiency / _tyres.DriveRadius : 0f;
        Fuel.Consume(_engine.FuelUse(_throttle, dt));

        if (IsFrozen)
        {
            _tyres.Unload();
            return;
        }
        _tyres.Apply(_rb, Transform, _setup, new WheelForces.Command(driveForce, _brake, Handbrake, _engine.IsRunning, ForwardSpeed, _surfaceGrip), dt);
        float speed = velocity.Length();
        if (speed > 0.01f) _rb.AddForce(-0.5f * AirDensity * _setup.DragArea * speed * velocity);
    }

    private void ReadDriver(float dt)
    {
        var input = Object.Scene.Runtime.Input;
        if (_view == null || _view.Object == null || _view.Object.IsDestroyed) _view = MobileControlsView.For(Object.Scene);
        _driver.Read(input, _view, dt, Keys);
        Steer = _driver.Steer;
        Handbrake = _driver.Handbrake;
        float ahead = _driver.Throttle, back = _driver.Brake;
        bool standing = MathF.Abs(ForwardSpeed) < 0.5f;
        // Holding the brake at a standstill selects reverse, where it drives backwards and the accelerator brakes.
        bool wantsOtherWay = Gear >= 0 ? back > 0.1f && ahead < 0.05f : ahead > 0.1f && back < 0.05f;
        if (wantsOtherWay && standing && !NeutralGear && !_gearbox.IsShifting)
        {
            _reverseHold += dt;
            if (_reverseHold >= 0.3f) { _gearbox.Select(Gear >= 0 ? -1 : 0); _reverseHold = 0f; }
        }
        else _reverseHold = 0f;
        Throttle = Gear >= 0 ? ahead : back;
        Brake = Gear >= 0 ? back : ahead;
    }

    private void UpdateSteering(float dt)
    {
        float fade = Math.Clamp(SpeedKmh / Math.Max(1f, _setup.SteerFadeSpeedKmh), 0f, 1f);
        float lockNow = _setup.MaxSteerDegrees * MathUtil.Lerp(1f, _setup.HighSpeedSteerShare, fade);
        _steerAngle = MathUtil.MoveTowards(_steerAngle, _steer * lockNow, _setup.SteerRateDegrees * dt);
        float sign = MathF.Sign(_steerAngle);
        float radius = MathF.Abs(_steerAngle) > 0.01f ? _tyres.Wheelbase / MathF.Tan(MathF.Abs(_steerAngle) * MathUtil.Deg2Rad) : 0f;
        var wheels = _tyres.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.Steers) { w.SteerDegrees = 0f; continue; }
            if (radius <= 0f) { w.SteerDegrees = 0f; continue; }
            // Ackermann: the inner wheel turns further so both roll about the same centre.
            float lateral = Math.Max(0.5f, radius - sign * w.LocalPosition.X);
            w.SteerDegrees = sign * MathF.Atan(_tyres.RearDistance(i) / lateral) * MathUtil.Rad2Deg;
        }
    }

    private void ApplyToBody()
    {
        if (Object == null) return;
        _rb ??= Get<PhysicsBody>();
        if (_rb == null) return;
        _rb.Mass = Math.Max(1f, _setup.Mass);
        _rb.CenterOfMass = new Vector3(0f, _setup.CenterOfMassHeight, _setup.CenterOfMassBehind);
        _rb.LinearDamping = 0f;
        _rb.AngularDamping = 0.3f;
    }

    private static float Clean(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}
