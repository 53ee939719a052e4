using Coachline.Engine;

namespace Coachline.Game.Ui;

/// <summary>Small images for the UI, made in code (a new texture per call; they are tiny).</summary>
public static class UiTextures
{
    /// <summary>A gold coin with a rim and a raised centre, on a transparent background.</summary>
    public static Texture Coin(int size = 64)
    {
        float r = size / 2f - 1;
        return Texture.FromFunction("coin", size, size, (u, v) =>
        {
            float x = (u - 0.5f) * size, y = (v - 0.5f) * size;
            float d = MathF.Sqrt(x * x + y * y);
            float edge = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (edge <= 0) return Color.Clear;
            // Light from the top left.
            float light = 0.95f + 0.1f * (-x - y) / (2 * r);
            Color c;
            if (d > r * 0.82f) c = Color.Rgb(214, 150, 20);
            else if (d > r * 0.74f) c = Color.Rgb(255, 226, 120);
            else c = Color.Rgb(250, 192, 40);
            // A raised "C" in the middle.
            float a = MathF.Atan2(y, x);
            bool inRing = d > r * 0.3f && d < r * 0.5f && MathF.Abs(a) > 0.75f;
            if (inRing) c = Color.Rgb(255, 232, 140);
            c = c.Scale(Math.Clamp(light, 0.6f, 1.15f));
            return c.WithAlpha(edge);
        });
    }

    /// <summary>A top-to-bottom gradient (backgrounds and bars).</summary>
    public static Texture VerticalGradient(string name, Color top, Color bottom, int height = 64) =>
        Clamped(Texture.FromFunction(name, 4, height, (_, v) => Color.Lerp(top, bottom, v)));

    /// <summary>A left-to-right gradient that fades to clear: the side shade behind a menu column.</summary>
    public static Texture SideShade(string name, Color dark, int width = 128) =>
        Clamped(Texture.FromFunction(name, width, 4, (u, _) => dark.WithAlpha(dark.A * (1 - u) * (1 - u))));

    // A gradient stretched over a panel must not wrap: a repeating texture blends its far edge
    // with the near one, which drew a dark seam down the clear end of the side shade.
    private static Texture Clamped(Texture t)
    {
        t.Repeat = false;
        return t;
    }
}
