using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The smallest and largest X and Z of a set of points (heights are not looked at): a quick way to
/// tell that something lies too far to the side of a way ahead for any of its points to be near.
/// </summary>
public readonly struct FlatBounds
{
    public readonly Vector2 Low, High;

    private FlatBounds(Vector2 low, Vector2 high) => (Low, High) = (low, high);

    public static FlatBounds Of(ReadOnlySpan<Vector3> points)
    {
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            var flat = new Vector2(p.X, p.Z);
            low = Vector2.Min(low, flat);
            high = Vector2.Max(high, flat);
        }
        return new FlatBounds(low, high);
    }

    /// <summary>
    /// Whether every point inside lies further than `gap` along X or along Z from every point of the
    /// segment a..b (metres). Callers add a hair to their gap for rounding.
    /// </summary>
    public bool FarFrom(Vector3 a, Vector3 b, float gap) =>
        // Both ends beyond the gap on one side, which is the nearer end beyond it: the same answer,
        // NaN included, without MathF.Min and MathF.Max, whose care for NaN costs more than the test.
        (a.X - High.X > gap && b.X - High.X > gap) || (Low.X - a.X > gap && Low.X - b.X > gap) ||
        (a.Z - High.Y > gap && b.Z - High.Y > gap) || (Low.Y - a.Z > gap && Low.Y - b.Z > gap);

    /// <summary>Whether every point inside lies `gap` or further along X or along Z from point p (metres).</summary>
    public bool FarFrom(Vector3 p, float gap) =>
        p.X - High.X >= gap || Low.X - p.X >= gap || p.Z - High.Y >= gap || Low.Y - p.Z >= gap;
}
