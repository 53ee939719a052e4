using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.State;
using Coachline.Vehicle;

namespace Coachline.Game.View;

/// <summary>
/// Stepping out of the standing coach to walk round it, and back in. Out of the coach the player
/// walks (<see cref="PlayerMove"/> with a <see cref="WalkingCharacter"/>) and looks through the
/// walker's eyes, the coach stands held on its brakes and takes no driving input, the HUD's
/// button reads "BACK IN", and the countdown runs on. Stepping out is refused while the coach
/// moves, with a short hint; getting back in works from anywhere, by the button or its key. The
/// walker waits while the game is paused, and the player is put back at the wheel when the HUD
/// gives way to anything else (a job board, the doors, a failure). Frame step, main thread.
/// </summary>
public sealed class WalkAroundView : Behaviour
{
    public const string StepOutText = "STEP OUT";
    public const string BackInText = "BACK IN";
    public const string MovingHint = "Stop the coach to step out";
    public const string SelfDrivingHint = "The coach is driving itself";

    /// <summary>Below this speed the coach counts as standing (km/h).</summary>
    public const float StandingKmh = 1f;

    /// <summary>How far from the coach's door the walker steps out (metres, from the door point inside the coach).</summary>
    public const float StepOutReach = 1.5f;

    public CoachFleet Fleet;

    /// <summary>The point just inside each coach's door, by coach index.</summary>
    public Transform[] Doors = Array.Empty<Transform>();

    /// <summary>The walker, inactive while the player drives.</summary>
    public PlayerMove Walker;

    public ChaseCamera Camera;

    /// <summary>The driving HUD: walking goes on only while it is shown.</summary>
    public SceneObject Hud;

    public UiText Label;
    public NoticeToast Hint;

    /// <summary>HUD controls that only mean something at the wheel (the horn, the headlights): hidden on foot.</summary>
    public List<SceneObject> WheelOnly = new();

    /// <summary>The key bound to stepping out and in, named in the hint (None: the button alone).</summary>
    public Key Key { get; set; } = Key.E;

    public bool IsWalking { get; private set; }

    /// <summary>Whether the walker is out and walking now (not held by a pause): Escape then frees the mouse rather than pausing.</summary>
    public bool TakesEscape => IsWalking && Walker != null && Walker.Enabled;

    /// <summary>Where the player on foot stands now (their feet); false while they are at the wheel.</summary>
    public bool OnFootAt(out Vector3 where)
    {
        bool walking = IsWalking && Walker != null && Walker.Object.IsActive;
        where = walking ? Walker.Transform.Position : default;
        return walking;
    }

    private int _coach = -1;
    private bool _readsInput = true;

    /// <summary>The HUD's button: out of the standing coach, or back in.</summary>
    public void WalkAroundBtnFunction()
    {
        if (IsWalking) BackIn();
        else StepOut();
    }

    public override void OnFrame()
    {
        if (!IsWalking) return;
        if (Fleet == null || Fleet.ActiveIndex != _coach) { BackIn(); return; }
        bool paused = !MyStaticMannager.MyGameStart;
        bool hudShown = Hud == null || Hud.IsActiveInTree;
        if (!hudShown && !paused) { BackIn(); return; }
        bool walk = hudShown && !paused;
        if (Walker.Enabled != walk)
        {
            Walker.Enabled = walk;
            // The pause panel needs the pointer; walking on takes the mouse for looking again.
            Object.Scene.Runtime.Input.CursorVisible = !walk;
        }
        Hold(Fleet.Vehicle(_coach));
    }

    private void StepOut()
    {
        int i = Fleet?.ActiveIndex ?? -1;
        if (i < 0 || Walker == null) return;
        var vehicle = Fleet.Vehicle(i);
        if (!vehicle.ReadsPlayerInput) { Hint?.Show(SelfDrivingHint); return; }
        if (vehicle.SpeedKmh >= StandingKmh) { Hint?.Show(MovingHint); return; }

        _coach = i;
        _readsInput = vehicle.ReadsPlayerInput;
        vehicle.ReadsPlayerInput = false;
        Hold(vehicle);

        var coach = Fleet.Coach(i).Transform;
        var outward = Flat(Vector3.Transform(-Vector3.UnitX, coach.Rotation));
        var ahead = Flat(coach.Forward);
        var door = i < Doors.Length && Doors[i] != null ? Doors[i].Position : coach.Position;
        var spot = Clear(door, outward, vehicle);
        // Facing the way the coach faces: the street ahead in view, as from the wheel.
        var facing = ahead;

        Walker.Object.IsActive = true;
        Walker.Enabled = true;
        // The walker's heading is all in its look angles: a turn of -mouseLook.X degrees about up.
        float heading = MathF.Atan2(-facing.X, -facing.Z) * MathUtil.Rad2Deg;
        Walker.mouseLook = new Vector2(-heading, 0f);
        Walker.smoothV = Vector2.Zero;
        Walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
        if (Walker.cam != null) Walker.cam.LocalRotation = Quaternion.Identity;
        var body = Walker.Get<WalkingCharacter>();
        if (body != null) body.PlaceAt(spot);
        else Walker.Transform.Position = spot;

        Object.Scene.Runtime.Input.CursorVisible = false;
        if (Camera != null) Camera.Eyes = Walker.cam ?? Walker.Transform;
        IsWalking = true;
        ShowWheelControls(false);
        if (Label != null) Label.Text = BackInText;
        Hint?.Show(Key == Key.None
            ? "On foot: mouse to look, W A S D to walk, " + BackInText + " to drive on"
            : $"On foot: mouse to look, W A S D to walk, {Key} to get back in");
    }

    private void BackIn()
    {
        IsWalking = false;
        ShowWheelControls(true);
        if (Walker != null)
        {
            Walker.Enabled = true;
            Walker.Object.IsActive = false;
        }
        if (Camera != null) Camera.Eyes = null;
        if (Fleet != null && _coach >= 0 && _coach < Fleet.Count)
        {
            var vehicle = Fleet.Vehicle(_coach);
            vehicle.ReadsPlayerInput = _readsInput;
            vehicle.Brake = 0f;
            vehicle.Handbrake = false;
        }
        _coach = -1;
        Object.Scene.Runtime.Input.CursorVisible = true;
        if (Hint != null) Hint.Object.IsActive = false;
        if (Label != null) Label.Text = StepOutText;
    }

    private void ShowWheelControls(bool shown)
    {
        foreach (var o in WheelOnly) if (o != null) o.IsActive = shown;
    }

    // Left standing: no drive, the brakes on.
    private static void Hold(VehicleController vehicle)
    {
        vehicle.Steer = 0f;
        vehicle.Throttle = 0f;
        vehicle.Brake = 1f;
        vehicle.Handbrake = true;
    }

    // Out through the door as far as the reach, or up to whatever stands beside it (a shelter, a wall).
    private Vector3 Clear(Vector3 door, Vector3 outward, VehicleController vehicle)
    {
        var body = Walker.Get<WalkingCharacter>();
        float radius = body?.Radius ?? 0.3f;
        float reach = StepOutReach;
        var physics = Object.Scene.Physics;
        var from = door + new Vector3(0f, 1f, 0f);
        if (physics != null && physics.CastRay(from, outward, reach + radius, out var hit, vehicle.Body))
            reach = Math.Max(0.9f, hit.Distance - radius);
        return door + outward * reach;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }
}
