/*
 * Checks the outlines built for rounded rectangles and the cuts made from them for partly filled
 * shapes. Outlines and cuts go into buffers the caller supplies, and the returned count says how
 * many points are valid. Most checks compare a polygon's area with one worked out separately, then
 * check that its points stay within bounds.
 */
namespace Coachline.App.Tests.Desktop;

public class ShapeBuilderTests
{
    /// <summary>
    /// Shoelace formula. The absolute value makes the result independent of winding direction.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            // The modulo joins the last point back to the first.
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// A 100 by 100 outline with no rounding. The buffer is longer than the outline, so callers
    /// must slice it to n.
    /// </summary>
    private static Vector2[] Square(out int n)
    {
        var outline = new Vector2[ShapeBuilder.MaxOutline];
        n = ShapeBuilder.RoundedRect(new RectF(0, 0, 100, 100), 0, 0, outline);
        return outline;
    }

    // Area a ray sweeping clockwise from 12 o'clock covers inside a square of half-size h.
    private static float SweptArea(float fill, float h)
    {
        const int steps = 200000;
        double total = 0, end = fill * 2 * Math.PI, d = end / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each thin slice is measured at its middle angle, which keeps the summing error
            // small.
            double phi = (i + 0.5) * d;
            // Distance from the centre to the square's edge along this ray: h straight up, h√2 at
            // a corner.
            double r = h / Math.Max(Math.Abs(Math.Sin(phi)), Math.Abs(Math.Cos(phi)));
            total += 0.5 * r * r * d;
        }
        return (float)total;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.99f)]
    [InlineData(1f)]
    public void Radial_fill_covers_the_swept_part_of_a_square(float fill)
    {
        var outline = Square(out int n);
        var pie = new Vector2[ShapeBuilder.MaxOutline * 2 + 4];
        int m = ShapeBuilder.Radial(outline.AsSpan(0, n), new Vector2(50, 50), fill, pie);
        // A fill of 0.125 sweeps 45 degrees, a triangle of 50 × 50 / 2 = 1250. The tolerance is 2
        // out of a full 10000.
        Assert.Equal(SweptArea(fill, 50), Area(pie.AsSpan(0, m)), 2f);
    }

    [Fact]
    public void Radial_fill_starts_at_twelve_o_clock_and_runs_clockwise()
    {
        var outline = Square(out int n);
        var pie = new Vector2[ShapeBuilder.MaxOutline * 2 + 4];
        int m = ShapeBuilder.Radial(outline.AsSpan(0, n), new Vector2(50, 50), 0.25f, pie);
        // A quarter from the top clockwise is the top-right quadrant (y grows downwards).
        for (int i = 0; i < m; i++)
        {
            Assert.InRange(pie[i].X, 50f - 1e-3f, 100f + 1e-3f);
            Assert.InRange(pie[i].Y, -1e-3f, 50f + 1e-3f);
        }
        // A zero fill returns no points, so there is nothing to draw.
        Assert.Equal(0, ShapeBuilder.Radial(outline.AsSpan(0, n), new Vector2(50, 50), 0f, pie));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.75f)]
    public void Horizontal_fill_keeps_the_left_part_and_vertical_the_bottom(float fill)
    {
        var outline = Square(out int n);
        var cut = new Vector2[ShapeBuilder.MaxOutline * 2 + 4];
        // The cut is an x coordinate, not a fraction: 0.3 keeps x up to 30, an area of 3000.
        int m = ShapeBuilder.KeepLeftOf(outline.AsSpan(0, n), 100 * fill, cut);
        Assert.Equal(10000 * fill, Area(cut.AsSpan(0, m)), 1f);
        Assert.All(cut.Take(m), p => Assert.True(p.X <= 100 * fill + 1e-3f));

        // With y growing downwards the bottom has the larger values, so a fill of 0.3 keeps y from
        // 70. The buffer is reused, and m marks the part that is valid now.
        m = ShapeBuilder.KeepBelow(outline.AsSpan(0, n), 100 * (1 - fill), cut);
        Assert.Equal(10000 * fill, Area(cut.AsSpan(0, m)), 1f);
        Assert.All(cut.Take(m), p => Assert.True(p.Y >= 100 * (1 - fill) - 1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(80f)]
    public void Rounded_rectangle_stays_inside_its_rect_and_loses_the_corners(float radius)
    {
        var outline = new Vector2[ShapeBuilder.MaxOutline];
        int seg = ShapeBuilder.SegmentsFor(radius);
        int n = ShapeBuilder.RoundedRect(new RectF(10, 20, 200, 100), radius, seg, outline);
        // Each of the four corners gives seg + 1 points, plus one more for the whole outline.
        Assert.Equal(1 + 4 * (seg + 1), n);
        Assert.All(outline.Take(n), p =>
        {
            Assert.InRange(p.X, 10f - 1e-3f, 210f + 1e-3f);
            Assert.InRange(p.Y, 20f - 1e-3f, 120f + 1e-3f);
        });
        // The radius is limited to half the short side, so 80 becomes a stadium.
        float r = Math.Min(radius, 50f);
        // Each corner loses r² - πr²/4. At r = 50 the four together take about 2146 from 20000.
        float expected = 200 * 100 - (4 - MathF.PI) * r * r;
        // Straight segments cut slightly inside the true arcs, hence the 1% tolerance.
        Assert.Equal(expected, Area(outline.AsSpan(0, n)), expected * 0.01f);
    }
}
