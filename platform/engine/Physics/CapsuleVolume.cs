using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Coachline.Engine;

/// <summary>A capsule along local Y: Radius and total Height (metres, caps included) around Center.</summary>
public sealed class CapsuleVolume : Collider
{
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public float Radius
    {
        get => _radius;
        set { if (float.IsFinite(value)) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>End to end, including both half-spheres; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { if (float.IsFinite(value)) { _height = value; ShapeChanged(); } }
    }

    internal (float radius, float cylinder) Scaled(Vector3 scale)
    {
        float r = Positive(_radius * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = Positive(_height * MathF.Abs(scale.Y));
        return (r, Math.Max(0f, h - 2f * r));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, cyl) = Scaled(scale);
        return new CapsuleShape(r, cyl);
    }

    // Close enough for the body's inertia: the capsule's bounding box.
    internal override (float volume, Vector3 inertiaPerMass) MassProperties(Vector3 scale)
    {
        var (r, cyl) = Scaled(scale);
        float w = 2f * r, h = cyl + 2f * r;
        float volume = MathF.PI * r * r * cyl + 4f / 3f * MathF.PI * r * r * r;
        return (volume, new Vector3(h * h + w * w, 2f * w * w, h * h + w * w) / 12f);
    }
}
