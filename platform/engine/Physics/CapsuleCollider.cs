namespace Coachline.Engine;

/// <summary>A capsule along local Y: Radius and total Height (metres) around Center.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
}
