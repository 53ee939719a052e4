using System.Numerics;

namespace Coachline.Engine;

/// <summary>Where a ray met a solid collider: point and normal in world space, distance in metres.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the hit collider belongs to, or null for a static one.</summary>
    public PhysicsBody? PhysicsBody => Collider?.OwningBody;
}
