using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A dynamic body driven by the physics world. Frozen (kinematic) bodies keep their place, take no
/// forces and still report triggers. Forces are applied during physics steps (newtons, metres).
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public Vector3 CenterOfMass { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public float LinearDamping { get; set; } = 0.02f;
    public float AngularDamping { get; set; } = 0.05f;

    public void AddForce(Vector3 force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }
    public void AddTorque(Vector3 torque) { }
}
