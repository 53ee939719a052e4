using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// A first-person walker with mouse look: the mouse turns the object left and right and its
/// camera up and down (at most 70 degrees either way), the movement keys move it directly, with
/// no collision test and no gravity (a <see cref="WalkingCharacter"/> attached after it keeps
/// the walker out of walls and on the ground). Escape gives the mouse cursor back.
/// </summary>
public class PlayerMove : Behaviour
{
    private const float PitchLimitDegrees = 70f;

    public float sensitivity = 5;
    public float smoothing = 2;
    public Transform cam;
    public Vector2 mouseLook;
    public Vector2 smoothV;
    public float walkSpeed = 10;
    public float runSpeed = 20;
    public float strafingSpeed = 10;
    public float movementSpeed = 0;
    public WalkingCharacter charController;

    public override void OnCreate()
    {
        charController = Get<WalkingCharacter>();
        if (cam == null) cam = DirectChild("Camera");
        Input.CursorVisible = false;
    }

    public override void OnFrame()
    {
        Look();
        Move();
        if (Input.WentDown(Key.Escape)) Input.CursorVisible = true;
    }

    private void Look()
    {
        var md = new Vector2(Input.AxisUnsmoothed("Mouse X"), Input.AxisUnsmoothed("Mouse Y")) * (sensitivity * smoothing);
        float t = MathUtil.Clamp01(1f / smoothing);
        smoothV.X = MathUtil.Lerp(smoothV.X, md.X, t);
        smoothV.Y = MathUtil.Lerp(smoothV.Y, md.Y, t);
        mouseLook += smoothV;

        // Only the applied pitch is limited; mouseLook.Y keeps the excess, which has to be undone
        // before the camera turns back. Forward is -Z here, so looking up is a positive turn about
        // +X and turning right a negative turn about up: mouse up looks up, mouse right turns right.
        float pitch = Math.Clamp(mouseLook.Y, -PitchLimitDegrees, PitchLimitDegrees);
        if (cam != null) cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Transform.Up), -mouseLook.X * MathUtil.Deg2Rad);
    }

    private void Move()
    {
        float dt = GameTime.FrameSeconds;
        float sideways = Input.Axis("Horizontal");
        float forward = Input.Axis("Vertical");
        // The run key speeds up sideways steps only; forward and back always use the strafing speed.
        float speed = Input.IsHeld(Key.LeftShift) ? runSpeed : walkSpeed;
        Transform.Translate(new Vector3(sideways * speed * dt, 0, -forward * strafingSpeed * dt));
    }

    private Transform DirectChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.Object.Name == name) return child;
        return null;
    }
}
