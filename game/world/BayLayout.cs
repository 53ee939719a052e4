using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World;

/// <summary>
/// A marked rectangle on the ground where the coach stands: a stop bay, a fuel lane or a depot
/// place. Heading is in degrees (0 faces -Z, north; positive turns left), sizes in metres.
/// </summary>
public sealed class BayLayout
{
    public BayLayout(Vector3 centre, float heading, float length, float width)
    {
        Centre = centre;
        Heading = heading;
        Length = length;
        Width = width;
        Rotation = MathUtil.Yaw(heading);
        Forward = Vector3.Transform(-Vector3.UnitZ, Rotation);
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
    }

    /// <summary>Centre on the ground (y = 0), metres.</summary>
    public Vector3 Centre { get; }

    /// <summary>Direction a coach faces when it stands in the bay, degrees about +Y.</summary>
    public float Heading { get; }

    /// <summary>Extent along the heading, metres.</summary>
    public float Length { get; }

    /// <summary>Extent across the heading, metres.</summary>
    public float Width { get; }

    public Quaternion Rotation { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }

    /// <summary>Whether a point lies inside the rectangle (height ignored), grown by margin metres.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var d = point - Centre;
        float along = Vector3.Dot(d, Forward);
        float across = Vector3.Dot(d, Right);
        return MathF.Abs(along) <= Length / 2 + margin && MathF.Abs(across) <= Width / 2 + margin;
    }

    /// <summary>A point given in the bay's own frame (x across to the right, z along the heading).</summary>
    public Vector3 Local(float across, float along) => Centre + Right * across + Forward * along;
}
