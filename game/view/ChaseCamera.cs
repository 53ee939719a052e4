using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// The driving camera: follows the active coach smoothly from behind, from the driver's seat, or
/// from high above for parking. C or the camera button steps through the three. Follows the
/// coach's pose between physics steps so that it moves as smoothly as the drawn coach. Behind
/// and above the coach the mouse wheel or Z and X zoom, Shift with the wheel or Page Up and
/// Page Down raise and lower the camera, and a wall between the coach and the camera pulls the
/// camera in along the line of sight (only while the scene is drawn). A bump shakes the view for a moment. While the player is
/// out of the coach on foot it looks through the walker's eyes. Physics and frame steps, main thread.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public enum View { Chase, Cockpit, High }

    public CoachFleet Fleet;

    /// <summary>Where the driver's eyes are in each coach's own frame, by coach index (metres).</summary>
    public Vector3[] CockpitEyes = Array.Empty<Vector3>();

    /// <summary>Coach lengths by coach index, so the chase distance suits each coach (metres).</summary>
    public float[] CoachLengths = Array.Empty<float>();

    public View Current { get; private set; } = View.Chase;

    /// <summary>The key that changes the view (C unless the player rebinds it).</summary>
    public Key CameraKey { get; set; } = Key.C;

    /// <summary>While the options dialog is open its key buttons own the keyboard: the view, zoom and raise keys hold off.</summary>
    public OptionsPanel Options;

    /// <summary>
    /// While set, the player is out of the coach on foot: the camera sits at these eyes (the
    /// walker's, moved earlier in the frame) instead of following the coach.
    /// </summary>
    public Transform Eyes { get; set; }

    /// <summary>Near plane of the view on foot (metres): a wall can come close to the eyes.</summary>
    public const float EyesNear = 0.1f;

    /// <summary>Zoom of the outside views: 1 as built, below 1 nearer, above 1 farther.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>Metres the outside views are raised (negative: lowered) from their built height.</summary>
    public float Raise { get; private set; }

    public const float MinZoom = 0.55f, MaxZoom = 2f;
    public const float MinRaise = -2.5f, MaxRaise = 10f;

    /// <summary>Metres per second the raise keys move the camera, and the zoom step per wheel notch.</summary>
    public const float RaiseSpeed = 5f, ZoomPerNotch = 0.9f;

    /// <summary>Seconds a bump's shake lasts.</summary>
    public const float ShakeSeconds = 0.45f;

    /// <summary>The shake's size now (metres); 0 when still.</summary>
    public float ShakeAmplitude => _shake * Math.Max(0f, _shakeLeft / ShakeSeconds);

    /// <summary>Distance from the coach to the camera after pulling in for walls (metres), and how far it would be unobstructed.</summary>
    public float SightDistance { get; private set; }
    public float FreeDistance { get; private set; }

    private int _followed = -1;
    private Vector3 _beforeStepPos;
    private Quaternion _beforeStepRot = Quaternion.Identity;
    private Vector3 _camPos;
    private float _yaw;
    private bool _placed;
    private float _shake, _shakeLeft, _pull = float.MaxValue;

    /// <summary>The camera button: chase, then cockpit, then high view, then chase again.</summary>
    public void ChangeCameraBtnFunction()
    {
        Current = Current switch { View.Chase => View.Cockpit, View.Cockpit => View.High, _ => View.Chase };
        _placed = false;
    }

    /// <summary>A bump of the coach at that closing speed (m/s): a short shake, bigger for harder knocks.</summary>
    public void Bump(float speed)
    {
        if (!float.IsFinite(speed) || speed <= 0f) return;
        _shake = Math.Max(ShakeAmplitude, Math.Clamp(speed * 0.05f, 0.08f, 0.45f));
        _shakeLeft = ShakeSeconds;
    }

    public override void OnPhysicsStep()
    {
        var coach = Followed();
        if (coach == null) return;
        // Runs before the world step: the pose now is where the coach is drawn from after this step.
        _beforeStepPos = coach.Transform.Position;
        _beforeStepRot = coach.Transform.Rotation;
    }

    public override void OnFrame()
    {
        bool keysFree = Options == null || !Options.Object.IsActiveInTree;
        if (keysFree && CameraKey != Key.None && Input.WentDown(CameraKey)) ChangeCameraBtnFunction();
        float dt = Math.Max(1e-4f, GameTime.FrameSeconds);
        ReadZoomAndRaise(Object.Scene.Runtime.Input, Object.Scene.Runtime.Clock.RealFrameSeconds, keysFree);
        _shakeLeft = Math.Max(0f, _shakeLeft - dt);
        var coach = Followed();
        if (Eyes != null)
        {
            LookThroughEyes(coach);
            return;
        }
        if (coach == null) return;
        var tr = coach.Transform;
        // A coach moved by hand (placed at its start point) jumps rather than glides.
        if (Vector3.DistanceSquared(tr.Position, _beforeStepPos) > 25f)
        {
            _beforeStepPos = tr.Position;
            _beforeStepRot = tr.Rotation;
            _placed = false;
        }
        // Drawn bodies are shown between the pose before the last physics step and the pose after it.
        float alpha = Object.Scene.Runtime.Clock.PhysicsAlpha;
        var pos = Vector3.Lerp(_beforeStepPos, tr.Position, alpha);
        var rot = Quaternion.Slerp(_beforeStepRot, tr.Rotation, alpha);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        float heading = MathF.Atan2(-forward.X, -forward.Z);
        int index = _followed;
        bool cockpit = Current == View.Cockpit;
        coach.Get<CockpitDash>()?.SetShown(cockpit);
        UseNearPlane(cockpit);

        if (cockpit)
        {
            var eye = index < CockpitEyes.Length ? CockpitEyes[index] : new Vector3(0.6f, 2.4f, -5f);
            Transform.Position = pos + Vector3.Transform(eye, rot);
            // Tipped down enough to keep the dials and the top of the wheel in view.
            Transform.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8f * MathUtil.Deg2Rad);
            Transform.Position += ShakeOffset(0.25f);
            _placed = false;
            return;
        }

        float length = index >= 0 && index < CoachLengths.Length ? CoachLengths[index] : 12f;
        float back, up, lookAhead, lookUp, pitchFollow;
        if (Current == View.High) { back = length * 0.6f; up = 26f; lookAhead = 2f; lookUp = 0f; pitchFollow = 3f; }
        else { back = length * 0.55f + 7.5f; up = 5.2f; lookAhead = 6f; lookUp = 1.0f; pitchFollow = 4f; }
        back *= Zoom;
        up = Math.Max(1.6f, up * Zoom + Raise);

        // Start behind the coach, and jump there again when the coach was moved far (not driven).
        if (!_placed || Vector3.DistanceSquared(_camPos, Desired(pos, heading, back, up)) > 60f * 60f)
        {
            _yaw = heading;
            _placed = true;
            _camPos = Desired(pos, _yaw, back, up);
        }
        // The camera swings round after the coach's heading with a lag, and eases towards its place.
        _yaw = LerpAngle(_yaw, heading, 1f - MathF.Exp(-pitchFollow * dt));
        var target = Desired(pos, _yaw, back, up);
        _camPos = Vector3.Lerp(_camPos, target, 1f - MathF.Exp(-10f * dt));
        var look = pos + new Vector3(-MathF.Sin(_yaw), 0, -MathF.Cos(_yaw)) * lookAhead + new Vector3(0, lookUp, 0);
        var cam = ClearOfWalls(coach, pos, _camPos, dt);
        var dir = look - cam;
        Transform.Position = cam + ShakeOffset(1f);
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private void LookThroughEyes(SceneObject coach)
    {
        coach?.Get<CockpitDash>()?.SetShown(false);
        _lens ??= Object.Get<Camera>();
        if (_lens != null)
        {
            if (_viewNear < 0) _viewNear = _lens.Near;
            _lens.Near = Math.Min(EyesNear, _viewNear);
        }
        Transform.Position = Eyes.Position;
        Transform.Rotation = Eyes.Rotation;
        // Back at the wheel the view starts again behind the coach.
        _placed = false;
    }

    // Where the line of sight from the coach's roof to the camera first meets a wall, the camera
    // comes in just in front of it at once; it eases back out once the way is clear again.
    private const float SightHeight = 2.6f, WallGap = 0.5f, MinSight = 2f, PullOutSpeed = 12f;

    private Vector3 ClearOfWalls(SceneObject coach, Vector3 coachPos, Vector3 wanted, float dt)
    {
        var pivot = coachPos + new Vector3(0, SightHeight, 0);
        var line = wanted - pivot;
        float free = line.Length();
        FreeDistance = free;
        if (free < 1e-3f) { SightDistance = free; return wanted; }
        var towards = line / free;
        float allowed = free;
        var physics = Object.Scene.Physics;
        // Nobody sees the camera when nothing is drawn (headless runs): the wall ray is for the view
        // alone. The world is still brought up to date here, as the ray would have, so that a run
        // steps the same whether or not it is drawn.
        if (physics != null && !Object.Scene.Runtime.IsDrawn)
        {
            physics.CatchUp();
            physics = null;
        }
        if (physics != null && physics.CastRay(pivot, towards, free + WallGap, out var hit, coach.Get<PhysicsBody>()))
            allowed = Math.Max(MinSight, hit.Distance - WallGap);
        _pull = allowed < _pull ? allowed : Math.Min(allowed, _pull + PullOutSpeed * dt);
        float d = Math.Min(free, _pull);
        SightDistance = d;
        return pivot + towards * d;
    }

    private void ReadZoomAndRaise(InputState input, float seconds, bool keys)
    {
        float wheel = input.WheelDelta;
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        bool Held(Key k) => keys && input.IsHeld(k);
        float zoomSteps = (shift ? 0f : -wheel) + ((Held(Key.X) ? 1f : 0f) - (Held(Key.Z) ? 1f : 0f)) * 3f * seconds;
        if (zoomSteps != 0f) Zoom = Math.Clamp(Zoom * MathF.Pow(1f / ZoomPerNotch, zoomSteps), MinZoom, MaxZoom);
        float raise = (shift ? wheel : 0f) + ((Held(Key.PageUp) ? 1f : 0f) - (Held(Key.PageDown) ? 1f : 0f)) * RaiseSpeed * seconds;
        if (raise != 0f) Raise = Math.Clamp(Raise + raise, MinRaise, MaxRaise);
    }

    // A shake from sines of unrelated rates: the same on every run, no random numbers.
    private Vector3 ShakeOffset(float scale)
    {
        float a = ShakeAmplitude * scale;
        if (a <= 0f) return Vector3.Zero;
        float t = (float)GameTime.Time;
        return new Vector3(MathF.Sin(t * 47f), 0.6f * MathF.Sin(t * 59f + 1f), MathF.Sin(t * 53f + 2f)) * a;
    }

    // The steering wheel sits closer to the eye than the outside views' near plane.
    private const float CockpitNear = 0.08f;
    private Camera _lens;
    private float _viewNear = -1f;

    private void UseNearPlane(bool cockpit)
    {
        _lens ??= Object.Get<Camera>();
        if (_lens == null) return;
        if (_viewNear < 0) _viewNear = _lens.Near;
        _lens.Near = cockpit ? Math.Min(CockpitNear, _viewNear) : _viewNear;
    }

    private static Vector3 Desired(Vector3 coach, float yaw, float back, float up) =>
        coach + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * back + new Vector3(0, up, 0);

    private static float LerpAngle(float a, float b, float t)
    {
        float d = b - a;
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        return a + d * t;
    }

    private SceneObject Followed()
    {
        if (Fleet == null) return null;
        int i = Fleet.ActiveIndex;
        if (i != _followed)
        {
            _followed = i;
            _placed = false;
            if (i >= 0)
            {
                _beforeStepPos = Fleet.Coach(i).Transform.Position;
                _beforeStepRot = Fleet.Coach(i).Transform.Rotation;
            }
        }
        return i >= 0 ? Fleet.Coach(i) : null;
    }
}
