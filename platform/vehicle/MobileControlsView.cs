using System.Numerics;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The on-screen driving controls of the scheme in force, on a canvas of their own in the lower
/// corners, semi-transparent, clear of the middle of the screen: steer buttons (scheme 0) or a
/// steering wheel turned by dragging (scheme 2) on the left, accelerator and brake pedals on the
/// right; with tilt (scheme 1) the pointer's place across the window stands in for the device's
/// tilt. Pedal values ramp up while held and fall when released; a pedal that carries an
/// <see cref="IRampedControl"/> takes that control's value instead. Shown only while the active
/// player vehicle of this scene is driven by the player and not frozen. Frame step, main thread.
/// </summary>
public sealed class MobileControlsView : Behaviour
{
    public const string ObjectName = "MobileControls";

    /// <summary>Units per second a held pedal or steer button rises, and a released one falls.</summary>
    public const float RiseRate = 2.5f;
    public const float FallRate = 4f;

    /// <summary>Object names of the two pedals, for whoever attaches a ramped control to them.</summary>
    public const string AcceleratorPedalName = "AcceleratorPedal";
    public const string BrakePedalName = "BrakePedal";

    public const string TiltHintText = "Tilt: move the pointer left or right to steer";

    /// <summary>Steering wheel turn (degrees) that gives full lock.</summary>
    public const float WheelLockDegrees = 135f;

    // Dark and nearly opaque with light labels, so the controls read over a bright road, the sky
    // and the dark dashboard of the driver's-seat view alike.
    private static readonly Color Face = new(0.08f, 0.1f, 0.13f, 0.72f);
    private static readonly Color Accent = new(1f, 1f, 1f, 0.92f);

    // Made in OnCreate, before anything reads them.
    private Canvas _canvas = null!;
    private SceneObject _buttons = null!, _wheel = null!, _pedals = null!, _tiltHint = null!, _wheelKnob = null!;
    private SceneObject _accelerator = null!, _brakePedal = null!;
    private bool _leftHeld, _rightHeld, _throttleHeld, _brakeHeld, _wheelHeld;
    private float _buttonSteer, _wheelDegrees, _lastPointerAngle, _throttle, _brake;
    private Vector2 _wheelCentre;

    /// <summary>Steer −1..1 (right positive) from the controls of the scheme in force.</summary>
    public float Steer { get; private set; }
    /// <summary>The pedals, 0..1: a pedal's own ramp, or the value of the ramped control it carries; 0 while hidden.</summary>
    public float Throttle => Pedal(_accelerator, _throttle);
    public float Brake => Pedal(_brakePedal, _brake);

    /// <summary>Whether the controls are on screen this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>The scene's view, made on first use.</summary>
    public static MobileControlsView For(Scene scene)
    {
        foreach (var v in scene.AllComponents<MobileControlsView>()) return v;
        var root = scene.Create(ObjectName);
        return root.Attach<MobileControlsView>();
    }

    public override void OnCreate()
    {
        _canvas = Object.Get<Canvas>() ?? Object.Attach<Canvas>();
        _canvas.SortOrder = -10; // under the game's own panels
        var scene = Object.Scene;

        _buttons = Group(scene, "SteerButtons");
        Press(scene, _buttons, "SteerLeft", "<", new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120), v => _leftHeld = v);
        Press(scene, _buttons, "SteerRight", ">", new Vector2(0, 1), new Vector2(180, -40), new Vector2(120, 120), v => _rightHeld = v);

        _wheel = Group(scene, "SteeringWheel");
        var rim = Press(scene, _wheel, "Wheel", "", new Vector2(0, 1), new Vector2(40, -40), new Vector2(220, 220), BeginWheelDrag);
        rim.Get<UiImage>()!.CornerRadius = 110f;
        _wheelKnob = scene.Create("WheelKnob", rim);
        var knobRect = _wheelKnob.Attach<UiRect>();
        knobRect.Size = new Vector2(36, 36);
        var knob = _wheelKnob.Attach<UiImage>();
        knob.Color = Accent;
        knob.CornerRadius = 18f;
        knob.CatchesPointer = false;

        _pedals = Group(scene, "Pedals");
        _brakePedal = Press(scene, _pedals, BrakePedalName, "BRAKE", new Vector2(1, 1), new Vector2(-200, -40), new Vector2(130, 110), v => _brakeHeld = v);
        _accelerator = Press(scene, _pedals, AcceleratorPedalName, "GAS", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(130, 170), v => _throttleHeld = v);

        _tiltHint = Group(scene, "TiltHint");
        var hint = scene.Create("TiltHintText", _tiltHint);
        var hr = hint.Attach<UiRect>();
        hr.AnchorMin = hr.AnchorMax = hr.Pivot = new Vector2(0, 1);
        hr.Position = new Vector2(40, -40);
        hr.Size = new Vector2(560, 40);
        var text = hint.Attach<UiText>();
        // A desktop has no tilt sensor: the pointer's place across the window stands in for it.
        text.Text = TiltHintText;
        text.FontSize = 22;
        text.Color = Accent;
        text.Shadow = true;
        text.Align = TextAlign.Left;
        ShowScheme(-1);
    }

    private SceneObject Group(Scene scene, string name)
    {
        var g = scene.Create(name, Object);
        g.Attach<UiRect>().Fill();
        return g;
    }

    // A corner button whose pointer going down and up sets a held flag.
    private static SceneObject Press(Scene scene, SceneObject parent, string name, string label, Vector2 corner, Vector2 offset, Vector2 size, Action<bool> held)
    {
        var o = scene.Create(name, parent);
        var r = o.Attach<UiRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = corner;
        r.Position = offset;
        r.Size = size;
        var img = o.Attach<UiImage>();
        img.Color = Face;
        img.CornerRadius = 16f;
        img.OutlineColor = Accent;
        img.OutlineWidth = 2f;
        var b = o.Attach<UiButton>();
        b.Action = name;
        b.OnPointerDown.Add(() => held(true));
        b.OnPointerUp.Add(() => held(false));
        if (label.Length > 0)
        {
            var t = scene.Create(name + "Label", o);
            t.Attach<UiRect>().Fill();
            var text = t.Attach<UiText>();
            text.Text = label;
            text.FontSize = 30;
            text.Bold = true;
            text.Color = Accent;
            text.Shadow = true;
        }
        return o;
    }

    private void BeginWheelDrag(bool down)
    {
        _wheelHeld = down;
        if (!down) return;
        var rect = _wheel.FindChild("Wheel")!.Get<UiRect>()!.ComputeRect();
        _wheelCentre = rect.Center;
        _lastPointerAngle = PointerAngle(Object.Scene.Runtime.Input.PointerPosition);
    }

    // Screen y grows downwards, so a clockwise drag gives a growing angle: steering right.
    private float PointerAngle(Vector2 p) => MathF.Atan2(p.Y - _wheelCentre.Y, p.X - _wheelCentre.X) * MathUtil.Rad2Deg;

    private PlayerVehicle.Watch _active;

    public override void OnFrame()
    {
        float dt = Object.Scene.Runtime.Clock.FrameSeconds;
        var v = _active.Get();
        bool show = v != null && v.Object != null && v.Object.Scene == Object.Scene && v.IsLive
            && v.ReadsPlayerInput && !v.IsFrozen;
        Showing = show;
        int scheme = MobileControls.Of(Object.Scene.Runtime).Scheme;
        ShowScheme(show ? scheme : -1);
        if (!show)
        {
            _leftHeld = _rightHeld = _throttleHeld = _brakeHeld = _wheelHeld = false;
            Steer = _throttle = _brake = 0f;
            _buttonSteer = _wheelDegrees = 0f;
            return;
        }
        var input = Object.Scene.Runtime.Input;
        _throttle = Ramp(_throttle, _throttleHeld ? 1f : 0f, dt);
        _brake = Ramp(_brake, _brakeHeld ? 1f : 0f, dt);
        switch (scheme)
        {
            case MobileControls.Buttons:
                float target = (_rightHeld ? 1f : 0f) - (_leftHeld ? 1f : 0f);
                _buttonSteer = target == 0f ? MathUtil.MoveTowards(_buttonSteer, 0f, FallRate * dt) : MathUtil.MoveTowards(_buttonSteer, target, RiseRate * dt);
                Steer = _buttonSteer;
                break;
            case MobileControls.Tilt:
                float width = Math.Max(1f, _canvas.Size.X);
                float x = input.PointerPosition.X;
                Steer = float.IsFinite(x) ? Math.Clamp(x / width * 2f - 1f, -1f, 1f) : 0f;
                break;
            default:
                UpdateWheel(input, dt);
                Steer = Math.Clamp(_wheelDegrees / WheelLockDegrees, -1f, 1f);
                break;
        }
    }

    private void UpdateWheel(InputState input, float dt)
    {
        if (_wheelHeld && input.PointerHeld)
        {
            float a = PointerAngle(input.PointerPosition);
            float delta = a - _lastPointerAngle;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            _lastPointerAngle = a;
            _wheelDegrees = Math.Clamp(_wheelDegrees + delta, -WheelLockDegrees, WheelLockDegrees);
        }
        else
        {
            _wheelHeld = false;
            _wheelDegrees = MathUtil.MoveTowards(_wheelDegrees, 0f, 360f * dt);
        }
        // The knob rides on the rim at the wheel's angle, from twelve o'clock.
        float rad = _wheelDegrees * MathUtil.Deg2Rad;
        _wheelKnob.Get<UiRect>()!.Position = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * 85f;
    }

    // Read when asked (the coach reads on physics steps), so a ramped control's latest value counts.
    private float Pedal(SceneObject pedal, float own)
    {
        if (!Showing || pedal == null) return 0f;
        var ramped = pedal.Get<IRampedControl>();
        if (ramped == null) return own;
        float v = ramped.Value;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    }

    private static float Ramp(float value, float target, float dt) =>
        MathUtil.MoveTowards(value, target, (target > value ? RiseRate : FallRate) * dt);

    private void ShowScheme(int scheme)
    {
        Show(_buttons, scheme == MobileControls.Buttons);
        Show(_tiltHint, scheme == MobileControls.Tilt);
        Show(_wheel, scheme == MobileControls.SteeringWheel);
        Show(_pedals, scheme >= 0);
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o != null && o.IsActive != on) o.IsActive = on;
    }
}
