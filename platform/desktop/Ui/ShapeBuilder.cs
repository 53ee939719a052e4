using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Outlines of UI shapes in window pixels (y down): rounded rectangles, cut by a horizontal or
/// vertical fill, or swept as a pie from 12 o'clock clockwise. Every outline is star-shaped
/// around its first point, so a triangle fan from it covers it. Allocation-free: callers pass
/// the buffers.
/// </summary>
internal static class ShapeBuilder
{
    /// <summary>Points per corner arc for a corner radius in pixels (0 for square corners).</summary>
    public static int SegmentsFor(float radius) => radius <= 0.5f ? 0 : Math.Clamp((int)(radius * 0.35f) + 2, 3, 12);

    /// <summary>Largest number of points <see cref="RoundedRect"/> writes.</summary>
    public const int MaxOutline = 1 + 4 * 13;

    /// <summary>
    /// A rounded rectangle, clockwise on screen, starting at the middle of its top edge. Each
    /// corner has segments + 1 points even when the radius is 0, so two outlines built with the
    /// same segment count pair up point by point (for outlines of a given width).
    /// </summary>
    public static int RoundedRect(RectF r, float radius, int segments, Span<Vector2> into)
    {
        float rad = Math.Clamp(radius, 0f, Math.Min(r.W, r.H) * 0.5f);
        int n = 0;
        into[n++] = new Vector2(r.X + r.W * 0.5f, r.Y);
        n = Corner(into, n, new Vector2(r.X + r.W - rad, r.Y + rad), rad, -90f, segments);
        n = Corner(into, n, new Vector2(r.X + r.W - rad, r.Y + r.H - rad), rad, 0f, segments);
        n = Corner(into, n, new Vector2(r.X + rad, r.Y + r.H - rad), rad, 90f, segments);
        n = Corner(into, n, new Vector2(r.X + rad, r.Y + rad), rad, 180f, segments);
        return n;
    }

    private static int Corner(Span<Vector2> into, int n, Vector2 c, float rad, float startDegrees, int segments)
    {
        for (int k = 0; k <= segments; k++)
        {
            float a = (startDegrees + (segments == 0 ? 45f : 90f * k / segments)) * MathF.PI / 180f;
            into[n++] = segments == 0 ? c : c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        return n;
    }

    /// <summary>Keeps the part of a convex outline left of x (a horizontal fill from the left).</summary>
    public static int KeepLeftOf(ReadOnlySpan<Vector2> poly, float x, Span<Vector2> into) => Clip(poly, new Vector2(-1, 0), x, into);

    /// <summary>Keeps the part of a convex outline below y (a vertical fill from the bottom).</summary>
    public static int KeepBelow(ReadOnlySpan<Vector2> poly, float y, Span<Vector2> into) => Clip(poly, new Vector2(0, 1), -y, into);

    // Sutherland–Hodgman against one half-plane dot(n, p) + d >= 0.
    private static int Clip(ReadOnlySpan<Vector2> poly, Vector2 n, float d, Span<Vector2> into)
    {
        int count = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float da = Vector2.Dot(n, a) + d, db = Vector2.Dot(n, b) + d;
            if (da >= 0) into[count++] = a;
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                into[count++] = a + (b - a) * t;
            }
        }
        return count;
    }

    /// <summary>
    /// A pie of an outline that starts at 12 o'clock and runs clockwise: the centre first, then the
    /// outline points up to fill × 360°, ending exactly on that angle.
    /// </summary>
    public static int Radial(ReadOnlySpan<Vector2> outline, Vector2 centre, float fill, Span<Vector2> into)
    {
        int count = 0;
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || outline.Length < 3) return 0;
        float limit = fill * MathF.Tau;
        into[count++] = centre;
        float prevAngle = 0f;
        var prev = outline[0];
        into[count++] = prev;
        for (int i = 1; i <= outline.Length; i++)
        {
            var p = i < outline.Length ? outline[i] : outline[0];
            float a = i < outline.Length ? AngleFromTop(p - centre) : MathF.Tau;
            if (a < prevAngle) a = prevAngle;
            if (a >= limit)
            {
                if (limit > prevAngle) into[count++] = RayHit(centre, limit, prev, p);
                return count;
            }
            into[count++] = p;
            prev = p;
            prevAngle = a;
        }
        return count;
    }

    /// <summary>Clockwise angle from straight up, 0..2π, for an offset in y-down pixels.</summary>
    public static float AngleFromTop(Vector2 d)
    {
        float a = MathF.Atan2(d.X, -d.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    // Where the ray from centre at the given clockwise angle crosses the segment a-b.
    private static Vector2 RayHit(Vector2 centre, float angle, Vector2 a, Vector2 b)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var e = b - a;
        float den = dir.X * e.Y - dir.Y * e.X;
        if (MathF.Abs(den) < 1e-9f) return b;
        var ac = a - centre;
        float t = (ac.X * dir.Y - ac.Y * dir.X) / den;
        return a + e * Math.Clamp(t, 0f, 1f);
    }
}
