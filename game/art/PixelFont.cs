using Coachline.Engine;

namespace Coachline.Game.Art;

/// <summary>
/// Capital lettering blended into generated textures (coach sides, destination boards), in the
/// sign painter's 5×7 font; characters the font lacks are drawn as a space.
/// </summary>
internal static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>Width in pixels of a line at the given scale (one blank column between glyphs).</summary>
    public static int Measure(string text, int scale) =>
        text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Paints a line with its top-left corner at (x, y); lit pixels are blended by the colour's alpha.</summary>
    public static void Draw(Texture t, string text, int x, int y, int scale, Color color)
    {
        int penX = x;
        foreach (char raw in text.ToUpperInvariant())
        {
            if (SignPainter.TryGetGlyph(raw, out var rows))
            {
                for (int gy = 0; gy < GlyphHeight; gy++)
                    for (int gx = 0; gx < GlyphWidth; gx++)
                        if (rows[gy][gx] == '#')
                            BlendRect(t, penX + gx * scale, y + gy * scale, scale, scale, color);
            }
            penX += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Paints a line with a darker outline one pixel wide, so it reads on busy liveries.</summary>
    public static void DrawOutlined(Texture t, string text, int x, int y, int scale, Color color, Color outline)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Draw(t, text, x + dx * Math.Max(1, scale / 3), y + dy * Math.Max(1, scale / 3), scale, outline);
        Draw(t, text, x, y, scale, color);
    }

    internal static void BlendRect(Texture t, int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(t.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(t.Width, x + w); i++)
            {
                int k = j * t.Width + i;
                var under = t.Pixels[k];
                t.Pixels[k] = new Color(
                    under.R + (c.R - under.R) * c.A,
                    under.G + (c.G - under.G) * c.A,
                    under.B + (c.B - under.B) * c.A,
                    Math.Max(under.A, c.A));
            }
    }
}
