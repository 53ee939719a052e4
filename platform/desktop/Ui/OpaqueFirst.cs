using Coachline.Engine;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Decides which wholly opaque fills can be drawn before the rest of the UI, with blending off,
/// without changing a pixel: those over nothing drawn before them in the UI's order. The fills
/// drawn first keep their walk order, so one may also lie over earlier ones that have no outline
/// on top. Window pixels.
/// </summary>
internal sealed class OpaqueFirst
{
    /// <summary>What an element met so far covers.</summary>
    /// <param name="Hole">for a ring that fills nothing inside, the inner outline's rect</param>
    /// <param name="First">its fill went out first and nothing of it is drawn later</param>
    private readonly record struct Covered(RectF Bounds, bool Ring, RectF Hole, float HoleRadius, int Segments, bool First);

    private readonly List<Covered> _covered = new();

    public void Clear() => _covered.Clear();

    /// <summary>Something drawn in order (text, a slider, a translucent shape) covers these bounds.</summary>
    public void Cover(RectF bounds) => _covered.Add(new Covered(bounds, false, default, 0, 0, false));

    /// <summary>
    /// A rounded shape covers its bounds: filled or not, with an outline (ring) or not, and with
    /// its fill drawn first or not. A ring with nothing inside keeps its hole (the
    /// rect inside the outline, its corner radius and segments), which a later shape of exactly
    /// that outline shares edges with and no pixel.
    /// </summary>
    public void CoverShape(RectF bounds, bool filled, bool outlined, RectF inner, float innerRadius, int segments, bool first) =>
        _covered.Add(new Covered(bounds, outlined && !filled, inner, Clamped(inner, innerRadius), segments, first && !outlined));

    /// <summary>Whether an opaque fill lies over nothing met so far that would then be drawn on top of it.</summary>
    public bool CanGoFirst(RectF bounds, float radius, int segments)
    {
        foreach (var c in _covered)
        {
            if (!Intersects(c.Bounds, bounds) || c.First) continue;
            if (c.Ring && c.Hole.Equals(bounds) && c.HoleRadius == Clamped(bounds, radius) && c.Segments == segments) continue;
            return false;
        }
        return true;
    }

    // How ShapeBuilder.RoundedRect limits a corner radius.
    private static float Clamped(RectF r, float radius) => Math.Clamp(radius, 0f, Math.Min(r.W, r.H) * 0.5f);

    private static bool Intersects(RectF a, RectF b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
