using Coachline.Engine;

namespace Coachline.Game.Art;

/// <summary>Textures of the garage showroom: floor tiles, wall panels, posters, the sign and a light pool.</summary>
internal static class ShowroomTextures
{
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>One 2 m floor tile: polished dark stone with a thin joint.</summary>
    public static Texture FloorTile() => Texture.FromFunction("Showroom floor", 128, 128, (u, v) =>
    {
        bool joint = u < 0.012f || u > 0.988f || v < 0.012f || v > 0.988f;
        if (joint) return new Color(0.1f, 0.1f, 0.11f);
        float n = Hash((int)(u * 128), (int)(v * 128)) * 0.03f;
        float sheen = 0.04f * (1 - MathF.Abs(u - v));
        float g = 0.22f + n + sheen;
        return new Color(g, g + 0.005f, g + 0.015f);
    });

    /// <summary>One 4 m wall panel: pale grey with a seam at one edge.</summary>
    public static Texture WallPanel() => Texture.FromFunction("Showroom wall", 64, 64, (u, v) =>
    {
        if (u < 0.02f) return new Color(0.42f, 0.44f, 0.47f);
        float g = 0.6f + 0.04f * v;
        return new Color(g, g + 0.01f, g + 0.03f);
    });

    /// <summary>A soft round pool of light, clear at the rim.</summary>
    public static Texture LightPool() => Texture.FromFunction("Light pool", 64, 64, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float a = Math.Clamp(1 - d, 0f, 1f);
        return new Color(1f, 0.96f, 0.86f, a * a * 0.5f);
    });

    /// <summary>Horizontal slats of a roller door.</summary>
    public static Texture RollerDoor() => Texture.FromFunction("Roller door", 16, 128, (_, v) =>
    {
        float k = v * 32 % 1;
        float g = k < 0.15f ? 0.38f : 0.5f + 0.08f * k;
        return new Color(g, g + 0.01f, g + 0.02f);
    });

    // The sign and the posters are painted the first time something reads them (never, headless).
    public static Texture Sign(string text, Color letters) => new("Showroom sign", 512, 64, t => PaintSign(t, text, letters));

    private static void PaintSign(Texture t, string text, Color letters)
    {
        t.Fill(new Color(0.06f, 0.06f, 0.08f));
        int scale = Math.Clamp((t.Width - 24) / Math.Max(1, text.Length * (Lettering.GlyphWidth + 1)), 1, 6);
        int w = Lettering.Measure(text, scale);
        Lettering.DrawCapitals(t, text, (t.Width - w) / 2, (t.Height - Lettering.GlyphHeight * scale) / 2, scale, letters);
    }

    /// <summary>A lightbox poster: a gradient, a headline, a smaller line and a drawn coach or skyline.</summary>
    public static Texture Poster(string name, Color top, Color bottom, string headline, string line, bool skyline, Color accent) =>
        new(name, 512, 256, t => PaintPoster(t, top, bottom, headline, line, skyline, accent));

    private static void PaintPoster(Texture t, Color top, Color bottom, string headline, string line, bool skyline, Color accent)
    {
        // The gradient at each pixel's centre, as a texture from a function would paint it.
        var px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
            px.AsSpan(y * t.Width, t.Width).Fill(Color.Lerp(top, bottom, (y + 0.5f) / t.Height));
        if (skyline)
        {
            // A row of towers along the bottom.
            var dark = bottom.Scale(0.45f);
            int x = 0, k = 0;
            while (x < t.Width)
            {
                int w = 18 + (int)(Hash(k, 3) * 30);
                int h = 30 + (int)(Hash(k, 9) * 80);
                t.FillRect(x, t.Height - h, w - 3, h, dark);
                for (int wy = t.Height - h + 8; wy < t.Height - 8; wy += 12)
                    for (int wx = x + 4; wx < x + w - 8; wx += 8)
                        if (Hash(wx, wy) > 0.45f) t.FillRect(wx, wy, 4, 5, new Color(1f, 0.85f, 0.45f));
                x += w;
                k++;
            }
        }
        else
        {
            // A coach in side view.
            int y0 = 168, len = 300, x0 = (t.Width - len) / 2;
            t.FillRect(x0, y0, len, 56, Color.White);
            t.FillRect(x0 + 20, y0 + 8, len - 40, 20, new Color(0.1f, 0.12f, 0.16f));
            t.FillRect(x0, y0 + 38, len, 6, accent);
            foreach (int wx in new[] { x0 + 60, x0 + len - 70 })
                for (int j = -16; j <= 16; j++)
                    for (int i = -16; i <= 16; i++)
                        if (i * i + j * j <= 256) t.Set(wx + i, y0 + 56 + j, i * i + j * j <= 64 ? new Color(0.75f, 0.77f, 0.8f) : new Color(0.08f, 0.08f, 0.09f));
        }
        int hs = headline.Length > 10 ? 5 : 7;
        int hw = Lettering.Measure(headline, hs);
        Lettering.DrawCapitalsOutlined(t, headline, (t.Width - hw) / 2, 28, hs, Color.White, new Color(0, 0, 0, 0.5f));
        // A line too wide for the poster goes on two rows, split at the space nearest its middle.
        int ly = 36 + Lettering.GlyphHeight * hs + 14;
        foreach (var row in Rows(line, t.Width - 32, 2))
        {
            int lw = Lettering.Measure(row, 2);
            Lettering.DrawCapitals(t, row, (t.Width - lw) / 2, ly, 2, accent);
            ly += (Lettering.GlyphHeight + 3) * 2;
        }
    }

    private static string[] Rows(string line, int width, int scale)
    {
        if (Lettering.Measure(line, scale) <= width) return new[] { line };
        int best = -1;
        for (int i = 0; i < line.Length; i++)
            if (line[i] == ' ' && (best < 0 || Math.Abs(i - line.Length / 2) < Math.Abs(best - line.Length / 2))) best = i;
        return best < 0 ? new[] { line } : new[] { line[..best], line[(best + 1)..] };
    }
}
