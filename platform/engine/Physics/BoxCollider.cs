using System.Numerics;

namespace Coachline.Engine;

/// <summary>A box of Size (metres, local axes) around Center.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
