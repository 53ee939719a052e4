using System.Numerics;

namespace Coachline.Engine;

/// <summary>Two solid colliders began to touch: the other collider, its tag and its object's name.</summary>
public sealed class Collision
{
    public Collider Other { get; init; }
    public string OtherTag => Other?.Object.Tag;
    public string OtherName => Other?.Object.Name;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    /// <summary>Closing speed along the normal (m/s).</summary>
    public float Speed { get; init; }
}
