using Coachline.Engine;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// The driver's dashboard and steering wheel of one coach: turns the wheel with the front
/// wheels' steering angle and is shown only while the camera sits in the driver's seat, so the
/// other views pay no draw calls for it. Frame step, main thread.
/// </summary>
public sealed class CockpitDash : Behaviour
{
    /// <summary>Turns of the steering wheel per turn of the road wheels (a coach's slow steering).</summary>
    public const float SteeringRatio = 12f;

    public VehicleController Vehicle;

    /// <summary>The steering wheel; its rest pose is <see cref="WheelRest"/>, it turns about its local Y.</summary>
    public SceneObject SteeringWheel;

    public Quaternion WheelRest = Quaternion.Identity;

    /// <summary>Objects drawn only from the driver's seat (the dashboard and the wheel).</summary>
    public SceneObject[] Parts = Array.Empty<SceneObject>();

    /// <summary>Whether the parts are shown; the chase camera sets it as the view changes.</summary>
    public bool Shown { get; private set; } = true;

    public void SetShown(bool shown)
    {
        if (shown == Shown) return;
        Shown = shown;
        foreach (var p in Parts) p?.IsActive = shown;
    }

    public override void OnFrame()
    {
        if (!Shown || Vehicle == null || SteeringWheel == null) return;
        // Right is positive: the wheel turns clockwise as the driver looks down on it.
        float turn = -Vehicle.SteerDegrees * SteeringRatio * MathUtil.Deg2Rad;
        SteeringWheel.Transform.LocalRotation = WheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
    }
}
