using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A collision shape on a scene object. Solid colliders collide; triggers only report overlaps.
/// A collider belongs to the nearest rigid body on its object or above it; without one it is
/// static (it may still be moved by its transform).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space (metres).</summary>
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    public float Friction { get; set; } = 0.8f;

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();
}
