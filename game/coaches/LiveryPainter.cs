using Coachline.Engine;
using Coachline.Game.Art;

namespace Coachline.Game.Coaches;

/// <summary>
/// Paints side textures and destination boards in code. A side texture spans the body from the
/// roof (row 0) down to the sill and along its whole length (u 0 at one end, 1 at the other), so
/// the mesh maps it by position and the stripes meet the window and wheel cut-outs of that coach.
/// Both ends (the outer tenth) carry only horizontal bands, because the front and rear faces
/// continue them around the corners.
/// </summary>
internal static class LiveryPainter
{
    public const int SideWidth = 1024;
    public const int SideHeight = 256;
    public const int BoardWidth = 256;
    public const int BoardHeight = 64;
    /// <summary>Rows of the board texture above this fraction are the board; below is plain white for lamps.</summary>
    public const float BoardPart = 0.75f;

    private static readonly Color PillarBlack = new(0.05f, 0.06f, 0.07f);

    /// <summary>Maps a height on the coach side (metres) to the texture's v (0 at the roof line).</summary>
    public static float V(CoachShape shape, float height, float y) => (height - y) / (height - shape.SkirtHeight);

    public static Texture PaintSide(string textureName, CoachShape shape, float length, float height, float wheelRadius, string displayName, LiveryStyle style)
    {
        var t = new Texture(textureName, SideWidth, SideHeight);
        PaintSideOnto(t, shape, length, height, wheelRadius, displayName, style);
        return t;
    }

    /// <summary>A side whose paint is laid on when something first looks at it.</summary>
    public static Texture DeferredSide(string textureName, CoachShape shape, float length, float height, float wheelRadius, string displayName, LiveryStyle style) =>
        new(textureName, SideWidth, SideHeight, t => PaintSideOnto(t, shape, length, height, wheelRadius, displayName, style));

    private static void PaintSideOnto(Texture t, CoachShape shape, float length, float height, float wheelRadius, string displayName, LiveryStyle style)
    {
        float span = height - shape.SkirtHeight;
        float belt = shape.WindowBands[0].Bottom;
        float archTop = 2 * wheelRadius + 0.1f;

        for (int j = 0; j < SideHeight; j++)
        {
            float y = height - (j + 0.5f) / SideHeight * span;
            for (int i = 0; i < SideWidth; i++)
            {
                float u = (i + 0.5f) / SideWidth;
                var c = PatternAt(style, shape, length, belt, archTop, u, y);
                if (shape.DarkPillars && InWindowBand(shape, y)) c = PillarBlack;
                if (y < shape.SkirtHeight + 0.05f) c = c.Scale(0.72f);
                t.Pixels[j * SideWidth + i] = c;
            }
        }

        PaintLettering(t, shape, height, wheelRadius, displayName, style);
    }

    private static bool InWindowBand(CoachShape shape, float y)
    {
        foreach (var (bottom, top) in shape.WindowBands)
            if (y > bottom - 0.03f && y < top + 0.03f) return true;
        return false;
    }

    /// <summary>0 at the ends, 1 in the middle: where patterns may leave the horizontal.</summary>
    private static float Envelope(float u) => SmoothStep(0.1f, 0.24f, u) * (1 - SmoothStep(0.76f, 0.9f, u));

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3 - 2 * k);
    }

    private static Color PatternAt(LiveryStyle s, CoachShape shape, float length, float belt, float archTop, float u, float y)
    {
        float skirt = shape.SkirtHeight;
        float lower = belt - skirt;
        switch (s.Pattern)
        {
            case LiveryPattern.Plain:
            {
                if (y < archTop - 0.1f) return s.Accent;
                if (Math.Abs(y - (archTop - 0.04f)) < 0.025f) return s.Accent2;
                return s.Base;
            }
            case LiveryPattern.Stripes:
            {
                float rise = 0.16f * Envelope(u) * MathF.Sin(MathF.PI * Math.Clamp((u - 0.1f) / 0.8f, 0f, 1f));
                for (int k = 0; k < 3; k++)
                {
                    float centre = skirt + 0.2f + 0.12f * k + rise * (1 + 0.5f * k);
                    if (Math.Abs(y - centre) < 0.04f) return k == 1 ? s.Accent2 : s.Accent;
                }
                return s.Base;
            }
            case LiveryPattern.Gradient:
            {
                if (Math.Abs(y - (belt - 0.05f)) < 0.018f) return s.Accent2;
                float k = Math.Clamp((y - skirt) / Math.Max(0.1f, lower), 0f, 1f);
                return Color.Lerp(s.Accent, s.Base, SmoothStep(0f, 1f, k));
            }
            case LiveryPattern.Wave:
            {
                float centre = skirt + 0.36f * lower + 0.2f * lower * MathF.Sin(MathF.Tau * (1.4f * u + 0.15f)) * Envelope(u);
                float d = y - centre;
                if (Math.Abs(d) < 0.1f) return s.Accent;
                if (d > 0.13f && d < 0.17f) return s.Accent2;
                return s.Base;
            }
            case LiveryPattern.ChequerBand:
            {
                const float square = 0.12f;
                float bottom = skirt + 0.2f;
                if (y > bottom && y < bottom + 2 * square)
                {
                    int col = (int)MathF.Floor(u * length / square);
                    int row = (int)MathF.Floor((y - bottom) / square);
                    return ((col + row) & 1) == 0 ? s.Accent : s.Accent2;
                }
                if (y < skirt + 0.12f) return s.Accent;
                return s.Base;
            }
            case LiveryPattern.TwoTone:
            {
                // The bright strip, when the coach has one, parts the two colours.
                float split = shape.ChromeStripHeight > 0 ? shape.ChromeStripHeight : belt - 0.22f;
                if (Math.Abs(y - split) < 0.022f) return s.Accent2;
                return y > split ? s.Base : s.Accent;
            }
            default:
                return s.Base;
        }
    }

    /// <summary>
    /// The name with a round badge before it, centred along the body, where no window, wheel arch
    /// or door cuts it: between the decks of a double-decker, else under the windows, or above
    /// them when the panel under the windows is too low.
    /// </summary>
    private static void PaintLettering(Texture t, CoachShape shape, float height, float wheelRadius, string displayName, LiveryStyle s)
    {
        float top, bottom;
        if (shape.WindowBands.Length > 1)
        {
            bottom = shape.WindowBands[0].Top + 0.06f;
            top = shape.WindowBands[1].Bottom - 0.06f;
        }
        else
        {
            float archTop = 2 * wheelRadius + 0.1f;
            float lowTop = shape.WindowBands[0].Bottom - 0.07f;
            float lowBottom = Math.Max(lowTop - 0.34f, archTop + 0.04f);
            float highBottom = shape.TopWindowTop + 0.05f;
            float highTop = Math.Min(highBottom + 0.34f, height - shape.Corner - 0.04f);
            (bottom, top) = lowTop - lowBottom >= 0.26f || lowTop - lowBottom >= highTop - highBottom ? (lowBottom, lowTop) : (highBottom, highTop);
        }
        int rowTop = Row(shape, height, top);
        int rowBottom = Row(shape, height, bottom);
        int scale = Math.Clamp((rowBottom - rowTop) / Lettering.GlyphHeight, 2, 5);
        string text = displayName.ToUpperInvariant();
        int textW = Lettering.Measure(text, scale);
        int textH = Lettering.GlyphHeight * scale;
        int r = Math.Max(8, (int)(textH * 0.8f));
        int gap = r;
        int left = SideWidth / 2 - (2 * r + gap + textW) / 2;
        int cy = (rowTop + rowBottom) / 2;
        Lettering.DrawCapitalsOutlined(t, text, left + 2 * r + gap, cy - textH / 2, scale, s.Lettering, s.LetteringOutline);

        // Badge: a disc with a ring and the initials.
        int cx = left + r;
        for (int j = cy - r - 2; j <= cy + r + 2; j++)
            for (int i = cx - r - 2; i <= cx + r + 2; i++)
            {
                float d = MathF.Sqrt((i - cx) * (i - cx) + (j - cy) * (j - cy));
                if (d <= r + 1.5f)
                {
                    var c = d > r - 3 ? s.Lettering : d > r - 5 ? s.LetteringOutline : s.Accent;
                    float edge = Math.Clamp(r + 1.5f - d, 0f, 1f);
                    Lettering.BlendRect(t, i, j, 1, 1, c.WithAlpha(edge));
                }
            }
        string initials = Initials(displayName);
        int iscale = Math.Max(1, r / 6);
        int iw = Lettering.Measure(initials, iscale);
        Lettering.DrawCapitals(t, initials, cx - iw / 2, cy - Lettering.GlyphHeight * iscale / 2, iscale, s.Lettering);
    }

    private static int Row(CoachShape shape, float height, float y) => (int)(V(shape, height, y) * SideHeight);

    private static string Initials(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length >= 2 ? $"{words[0][0]}{words[1][0]}".ToUpperInvariant() : name[..Math.Min(2, name.Length)].ToUpperInvariant();
    }

    /// <summary>
    /// The lamp and board texture: the upper part is an amber dot-matrix destination board, the
    /// lower part plain white so lamps can take their colour from the vertex tint.
    /// </summary>
    public static Texture PaintBoard(string textureName, string text)
    {
        var t = new Texture(textureName, BoardWidth, BoardHeight) { Smooth = false };
        int boardRows = (int)(BoardHeight * BoardPart);
        t.FillRect(0, 0, BoardWidth, boardRows, new Color(0.03f, 0.03f, 0.035f));
        t.FillRect(0, boardRows, BoardWidth, BoardHeight - boardRows, Color.White);

        const int scale = 3;
        string line = text.ToUpperInvariant();
        while (Lettering.Measure(line, scale) > BoardWidth - 8 && line.Length > 1) line = line[..^1];
        int w = Lettering.Measure(line, scale);
        int h = Lettering.GlyphHeight * scale;
        Lettering.DrawCapitals(t, line, (BoardWidth - w) / 2, (boardRows - h) / 2, scale, new Color(1f, 0.62f, 0.08f));

        // The gaps between the dots of a matrix display.
        for (int j = 0; j < boardRows; j++)
            for (int i = 0; i < BoardWidth; i++)
                if (i % scale == scale - 1 || j % scale == scale - 1)
                    t.Pixels[j * BoardWidth + i] = t.Pixels[j * BoardWidth + i].Scale(0.3f);
        return t;
    }
}
