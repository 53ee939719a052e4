using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Coachline.Engine;

/// <summary>A box of Size (metres, local axes, scaled by the object's scale) around Center.</summary>
public sealed class BoxVolume : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in metres along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (JitterConvert.IsFinite(value)) { _size = value; ShapeChanged(); } }
    }

    internal Vector3 ScaledSize(Vector3 scale) =>
        new(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = ScaledSize(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override (float volume, Vector3 inertiaPerMass) MassProperties(Vector3 scale)
    {
        var s = ScaledSize(scale);
        var sq = s * s;
        return (s.X * s.Y * s.Z, new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f);
    }
}
