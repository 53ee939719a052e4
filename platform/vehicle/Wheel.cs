using System.Numerics;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// One wheel of a coach as the scene sees it after each physics step: where it sits, how far it
/// is steered and how far it has rolled, so that a visual wheel mesh can follow. Local values are
/// in the coach's frame (metres, degrees).
/// </summary>
public sealed class Wheel
{
    internal Wheel(string name, Vector3 restPosition, float radius, bool steers, bool driven)
    {
        Name = name;
        LocalPosition = restPosition;
        Radius = radius;
        Steers = steers;
        Driven = driven;
    }

    /// <summary>"FL", "FR", "BL", "BR" for four wheels; "W4" and on for more.</summary>
    public string Name { get; }

    /// <summary>Wheel centre at rest in the coach's local frame.</summary>
    public Vector3 LocalPosition { get; }
    public float Radius { get; }
    public bool Steers { get; }
    public bool Driven { get; }

    /// <summary>Steering angle; positive turns right.</summary>
    public float SteerDegrees { get; internal set; }

    /// <summary>Rolling angle, growing while the coach rolls forward (wraps at 360).</summary>
    public float SpinDegrees { get; internal set; }

    /// <summary>How far the spring is compressed beyond rest (m); negative when the wheel hangs lower.</summary>
    public float SuspensionOffset { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Load on the road (newtons).</summary>
    public float Load { get; internal set; }

    /// <summary>Current wheel centre in the coach's local frame.</summary>
    public Vector3 CenterLocal => LocalPosition + new Vector3(0, SuspensionOffset, 0);

    /// <summary>Rotation of a visual wheel in the coach's frame: steer about Y, then roll about the axle (X).</summary>
    public Quaternion LocalRotation =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerDegrees * MathUtil.Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SpinDegrees * MathUtil.Deg2Rad);
}
