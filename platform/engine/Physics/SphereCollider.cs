namespace Coachline.Engine;

/// <summary>A sphere of Radius (metres) around Center.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}
