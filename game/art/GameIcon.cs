using Coachline.Engine;

namespace Coachline.Game.Art;

/// <summary>
/// The game's icon, for the window and the desktop launcher: a red coach in side view on a road
/// under an evening sky, on a rounded square whose corners are transparent. Each pixel averages
/// 4×4 samples of the shapes, so edges stay smooth at every size. Any thread; pure function of size.
/// </summary>
public static class GameIcon
{
    private const int Samples = 4;

    private static readonly Color SkyTop = Color.Rgb(56, 118, 206);
    private static readonly Color SkyLow = Color.Rgb(250, 196, 120);
    private static readonly Color Sun = Color.Rgb(255, 232, 160);
    private static readonly Color Grass = Color.Rgb(72, 150, 70);
    private static readonly Color Road = Color.Rgb(70, 72, 80);
    private static readonly Color Marking = Color.Rgb(236, 236, 230);
    private static readonly Color Outline = Color.Rgb(34, 26, 30);
    private static readonly Color Body = Color.Rgb(214, 52, 40);
    private static readonly Color Skirt = Color.Rgb(150, 30, 28);
    private static readonly Color Stripe = Color.Rgb(250, 246, 236);
    private static readonly Color Glass = Color.Rgb(36, 60, 92);
    private static readonly Color Glint = Color.Rgb(120, 170, 210);
    private static readonly Color Tyre = Color.Rgb(26, 26, 30);
    private static readonly Color Hub = Color.Rgb(196, 200, 206);
    private static readonly Color Lamp = Color.Rgb(255, 226, 110);

    /// <summary>A square icon of size × size pixels (at least 16).</summary>
    public static Texture Draw(int size)
    {
        size = Math.Max(16, size);
        var t = new Texture("icon", size, size) { Repeat = false };
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Premultiplied sums, so transparent samples do not darken the edge.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                t.Pixels[y * size + x] = a <= 0 ? Color.Clear : new Color(r / a, g / a, b / a, a / (Samples * Samples));
            }
        return t;
    }

    /// <summary>The icon's colour at (u, v) in 0..1, v downwards; the top layer is tested first.</summary>
    private static Color Sample(float u, float v)
    {
        if (RoundedBox(u, v, 0.03f, 0.03f, 0.97f, 0.97f, 0.19f) > 0) return Color.Clear;

        // Wheels over the body, hubs over the tyres.
        foreach (float wx in WheelCentres)
        {
            float d = Distance(u, v, wx, WheelY);
            if (d < 0.034f) return Hub;
            if (d < 0.082f) return Tyre;
        }
        if (u >= 0.855f && u <= 0.885f && v >= 0.615f && v <= 0.655f) return Lamp;

        float body = RoundedBox(u, v, 0.11f, 0.30f, 0.89f, 0.73f, 0.06f);
        if (body <= 0)
        {
            if (body > -0.014f) return Outline;
            if (IsGlass(u, v))
            {
                // A diagonal band of reflected sky across the glass.
                float band = (u - 0.1f) + (v - 0.36f) * 1.6f;
                return band % 0.22f is > 0.02f and < 0.06f ? Glint : Glass;
            }
            if (v >= 0.575f && v <= 0.605f) return Stripe;
            if (v > 0.655f) return Skirt;
            return Body;
        }

        if (v >= 0.70f)
        {
            if (v < 0.75f) return Grass;
            if (v > 0.93f) return Grass;
            bool dash = v >= 0.835f && v <= 0.855f && (u * 5f) % 1f < 0.55f;
            return dash ? Marking : Road;
        }
        float sun = Distance(u, v, 0.76f, 0.22f);
        if (sun < 0.09f) return Sun;
        return Color.Lerp(SkyTop, SkyLow, Math.Clamp((v - 0.05f) / 0.65f, 0f, 1f));
    }

    private static readonly float[] WheelCentres = { 0.27f, 0.71f };
    private const float WheelY = 0.73f;

    private static bool IsGlass(float u, float v)
    {
        // The door at the front, then a row of side windows with pillars between them.
        if (RoundedBox(u, v, 0.755f, 0.36f, 0.835f, 0.665f, 0.012f) <= 0) return true;
        if (RoundedBox(u, v, 0.845f, 0.36f, 0.875f, 0.53f, 0.01f) <= 0) return true;
        if (v < 0.36f || v > 0.53f || u < 0.145f || u > 0.735f) return false;
        const float pane = 0.118f, pillar = 0.016f;
        return (u - 0.145f) % pane < pane - pillar;
    }

    // Signed distance to a box with rounded corners: negative inside.
    private static float RoundedBox(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float qx = MathF.Abs(u - cx) - ((x1 - x0) * 0.5f - r);
        float qy = MathF.Abs(v - cy) - ((y1 - y0) * 0.5f - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Distance(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));
}
