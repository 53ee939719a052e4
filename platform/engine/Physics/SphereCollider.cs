/*
 * Gives the physics world a Jitter2 sphere and its volume and inertia, both worked out from one
 * scaled radius so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Coachline.Engine;

/// <summary>A sphere of Radius (metres, scaled by the object's largest scale) around Center.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        // NaN or infinity is ignored and the old radius stays.
        set { if (float.IsFinite(value)) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>
    /// Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) hands 1.5 to Positive.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) =>
        Positive(_radius * Math.Max(MathF.Abs(scale.X), Math.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override (float volume, Vector3 inertiaPerMass) MassProperties(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // A solid sphere's inertia per unit mass is 2/5 r² about each axis.
        return (4f / 3f * MathF.PI * r * r * r, new Vector3(0.4f * r * r));
    }
}
