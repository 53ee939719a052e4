using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Two solid colliders began to touch. Handed to OnCollision of behaviours on both sides (main
/// thread, after the physics step): the other collider, its tag and its object's name.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider on the receiving side.</summary>
    public Collider Collider { get; init; } = null!;

    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; init; } = null!;
    public string? OtherTag => Other?.Object?.Tag;
    public string? OtherName => Other?.Object?.Name;
    public PhysicsBody? OtherRigidbody => Other?.OwningBody;

    /// <summary>A contact point in world space (metres).</summary>
    public Vector3 Point { get; init; }

    /// <summary>Contact normal in world space, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Closing speed along the normal when contact began (m/s).</summary>
    public float Speed { get; init; }
}
