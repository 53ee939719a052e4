using Coachline.Engine;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Decides which wholly opaque fills can be drawn before the rest of the UI, with blending off,
/// without changing a pixel: those over nothing drawn before them in the UI's order. Fills are
/// drawn first in batches (a flat one and a textured one), each in walk order, so an opaque fill
/// may also lie over earlier ones of its own batch that have no outline on top. Window pixels.
/// </summary>
internal sealed class OpaqueFirst
{
    /// <summary>What an element met so far covers.</summary>
    /// <param name="Hole">for a ring that fills nothing inside, the inner outline's rect</param>
    /// <param name="Batch">the batch its fill went out first in with nothing on top, else -1</param>
    private readonly record struct Covered(RectF Bounds, bool Ring, RectF Hole, float HoleRadius, int Segments, int Batch);

    private readonly List<Covered> _covered = new();

    public void Clear() => _covered.Clear();

    /// <summary>Something drawn in order (text, a slider, a translucent shape) covers these bounds.</summary>
    public void Cover(RectF bounds) => _covered.Add(new Covered(bounds, false, default, 0, 0, -1));

    /// <summary>
    /// A rounded shape covers its bounds: filled or not, with an outline (ring) or not, and with
    /// its fill drawn first in a batch (else -1). A ring with nothing inside keeps its hole (the
    /// rect inside the outline, its corner radius and segments), which a later shape of exactly
    /// that outline shares edges with and no pixel.
    /// </summary>
    public void CoverShape(RectF bounds, bool filled, bool outlined, RectF inner, float innerRadius, int segments, int batch) =>
        _covered.Add(new Covered(bounds, outlined && !filled, inner, Clamped(inner, innerRadius), segments, outlined ? -1 : batch));

    /// <summary>Whether an opaque fill for the batch lies over nothing met so far that would then be drawn on top of it.</summary>
    public bool CanGoFirst(RectF bounds, float radius, int segments, int batch)
    {
        foreach (var c in _covered)
        {
            if (!Intersects(c.Bounds, bounds) || (batch >= 0 && c.Batch == batch)) continue;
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
