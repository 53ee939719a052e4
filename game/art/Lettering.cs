/*
 * Turns strings into pixels written straight into a texture, using a table of seven-row character
 * bitmaps that is built once when the type is initialised and only read afterwards. Text takes one
 * of two paths. The first keeps the letters' case, shifts hanging letters down and fills solid
 * squares, with centred text first choosing a scale and corner and then joining this path. The
 * second upper-cases the text and mixes each square with the pixels already there, and outlined
 * text is nine passes of it. Both paths advance by the same cell width, so one width measurement
 * serves either.
 */
using Coachline.Engine;

namespace Coachline.Game.Art;

/// <summary>
/// The game's one lettering: a 5×7 pixel font with both cases, painted into generated textures
/// (the engine has no text in the 3D world). Signs and boards paint it opaque
/// (<see cref="Draw"/>); coach sides and destination boards blend capitals over their paint
/// (<see cref="DrawCapitals"/>). Scale multiplies every font pixel; characters the font lacks
/// print as a space.
/// </summary>
public static class Lettering
{
    /// <summary>
    /// Each row string in the glyph table must have at least this many characters, because the
    /// painters index every column up to it and a shorter row would throw. Cells are one column
    /// wider than this, which gives the gap between letters.
    /// </summary>
    public const int GlyphWidth = 5;
    /// <summary>
    /// Also the number of row strings the painters read per glyph, so an entry with fewer rows
    /// would throw when it is painted.
    /// </summary>
    public const int GlyphHeight = 7;

    /// <summary>Pixels a glyph row is moved down by letters that hang below the line (g, j, p, q, y).</summary>
    public const int Descent = 2;

    /// <summary>
    /// Keyed by exact character, so 'a' and 'A' are separate entries. Each value lists rows from
    /// top to bottom, and '#' marks a lit pixel. Space has no entry: painters treat it like any
    /// missing character, and HasGlyph names it explicitly.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = MakeGlyphs();

    /// <summary>Width in font pixels × scale of a line (one blank column between glyphs).</summary>
    public static int Measure(string text, int scale) =>
        string.IsNullOrEmpty(text) ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Height of a line including descenders, in pixels at the scale.</summary>
    public static int LineHeight(int scale) => (GlyphHeight + Descent) * scale;

    /// <summary>Whether the font has a glyph for the character (others print as a space).</summary>
    public static bool HasGlyph(char c) => c == ' ' || Glyphs.ContainsKey(c);

    /// <summary>Paints a line with its top-left corner at (x, y), in texture pixels.</summary>
    public static void Draw(Texture t, string text, int x, int y, int scale, Color color)
    {
        // Left edge of the current cell in texture pixels, not font pixels, so every advance is
        // multiplied by the scale.
        int pen = x;
        foreach (char ch in text)
        {
            // A failed lookup skips only the painting. The pen still moves below, so an unknown
            // character leaves a blank cell and the line keeps the width Measure gives.
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                // The whole glyph moves down, not just its tail. For 'p', the bowl in rows 1 to 4
                // lands on rows 3 to 6, level with the foot of 'a', and the tail lands on rows 7
                // and 8.
                int drop = IsDescender(ch) ? Descent : 0;
                // Each lit font pixel becomes a scale × scale square; unlit ones are left alone,
                // so the background shows through.
                for (int gy = 0; gy < GlyphHeight; gy++)
                    for (int gx = 0; gx < GlyphWidth; gx++)
                        if (rows[gy][gx] == '#')
                            t.FillRect(pen + gx * scale, y + (gy + drop) * scale, scale, scale, color);
            }
            // Six font pixels per character: 18 texture pixels at scale 3. Measure leaves out the
            // gap after the last glyph, so "AB" at scale 2 measures 22 although the pen ends 24
            // further on.
            pen += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Paints a line centred in the rectangle (x, y, w, h) at the largest scale that fits, at most maxScale.</summary>
    public static void DrawCentred(Texture t, string text, int x, int y, int w, int h, Color color, int maxScale = 8)
    {
        // Steps down until both width and height fit. Ten characters in a 200 × 40 box need 59 ×
        // scale by 9 × scale, so 4 fails at 236 wide and 3 is chosen at 177 × 27. The loop stops
        // at 1 even if the text is still too large.
        int scale = maxScale;
        while (scale > 1 && (Measure(text, scale) > w || LineHeight(scale) > h)) scale--;
        // When the text is wider than the box even at scale 1, the difference is negative and the
        // line starts left of x, spilling about equally over both sides.
        int tx = x + (w - Measure(text, scale)) / 2;
        // Centres the seven glyph rows without the descent, so capitals look centred and a line
        // does not move up or down with the letters in it. In a 40-pixel box at scale 3 the offset
        // is (40 - 21) / 2 = 9.
        int ty = y + (h - GlyphHeight * scale) / 2;
        Draw(t, text, tx, ty, scale, color);
    }

    /// <summary>Paints a line in capitals with its top-left corner at (x, y); lit pixels are blended by the colour's alpha.</summary>
    public static void DrawCapitals(Texture t, string text, int x, int y, int scale, Color color)
    {
        int penX = x;
        // The invariant culture keeps the result independent of the machine's language; under
        // Turkish rules 'i' would become a dotted capital that the table lacks.
        foreach (char raw in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(raw, out var rows))
            {
                // No descender shift is needed here, since the text is already upper-cased and the
                // letters that hang are lower-case.
                for (int gy = 0; gy < GlyphHeight; gy++)
                    for (int gx = 0; gx < GlyphWidth; gx++)
                        if (rows[gy][gx] == '#')
                            BlendRect(t, penX + gx * scale, y + gy * scale, scale, scale, color);
            }
            penX += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Paints a line in capitals with a darker outline one pixel wide, so it reads on busy liveries.</summary>
    public static void DrawCapitalsOutlined(Texture t, string text, int x, int y, int scale, Color color, Color outline)
    {
        // Paints eight copies around the centre. The offset is a third of the scale, rounded down
        // but at least one texture pixel: 1 up to scale 5, 2 from scale 6. An outline colour with
        // alpha below 1 builds up where copies overlap.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) DrawCapitals(t, text, x + dx * Math.Max(1, scale / 3), y + dy * Math.Max(1, scale / 3), scale, outline);
        // Must come last: the shifted copies also cover much of the letter's own area, and this
        // pass paints over them.
        DrawCapitals(t, text, x, y, scale, color);
    }

    /// <summary>
    /// Mixes a colour into a rectangle of the texture, using the colour's alpha as the weight.
    /// </summary>
    internal static void BlendRect(Texture t, int x, int y, int w, int h, Color c)
    {
        // The bounds are clipped to the texture, so lettering that runs over an edge is cut off
        // there, and a rectangle wholly outside paints nothing.
        for (int j = Math.Max(0, y); j < Math.Min(t.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(t.Width, x + w); i++)
            {
                // Pixels are stored row by row, Width to a row.
                int k = j * t.Width + i;
                var under = t.Pixels[k];
                // Each channel moves from the old value towards the new by the alpha: 0.2 under
                // 1.0 at alpha 0.5 gives 0.6. Alpha takes the larger of the two, so translucent
                // paint cannot make an opaque surface see-through.
                t.Pixels[k] = new Color(
                    under.R + (c.R - under.R) * c.A,
                    under.G + (c.G - under.G) * c.A,
                    under.B + (c.B - under.B) * c.A,
                    Math.Max(under.A, c.A));
            }
    }

    /// <summary>
    /// Goes together with the table: these letters are drawn high in their seven rows and reach the
    /// right line only after Draw's shift. The comma is not among them and stays within the normal
    /// rows.
    /// </summary>
    private static bool IsDescender(char c) => c is 'g' or 'j' or 'p' or 'q' or 'y';

    private static Dictionary<char, string[]> MakeGlyphs()
    {
        // Other small letters without a tall stroke, such as 'a' or 'x', leave the top two rows
        // blank and stand on the last row. The index syntax means that a repeated key silently
        // replaces the earlier glyph instead of throwing.
        var g = new Dictionary<char, string[]>
        {
            ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
            ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
            ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
            ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
            ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
            ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
            ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
            ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
            ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
            ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
            ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
            ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
            ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
            ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
            ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
            ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
            ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
            ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
            ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
            ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
            ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
            ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
            ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." },
            ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
            ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
            ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },

            ['a'] = new[] { ".....", ".....", ".###.", "....#", ".####", "#...#", ".####" },
            ['b'] = new[] { "#....", "#....", "####.", "#...#", "#...#", "#...#", "####." },
            ['c'] = new[] { ".....", ".....", ".###.", "#....", "#....", "#...#", ".###." },
            ['d'] = new[] { "....#", "....#", ".####", "#...#", "#...#", "#...#", ".####" },
            ['e'] = new[] { ".....", ".....", ".###.", "#...#", "#####", "#....", ".###." },
            ['f'] = new[] { "..##.", ".#..#", ".#...", "###..", ".#...", ".#...", ".#..." },
            ['g'] = new[] { ".....", ".####", "#...#", "#...#", ".####", "....#", ".###." },
            ['h'] = new[] { "#....", "#....", "#.##.", "##..#", "#...#", "#...#", "#...#" },
            ['i'] = new[] { "..#..", ".....", ".##..", "..#..", "..#..", "..#..", ".###." },
            ['j'] = new[] { "...#.", ".....", "..##.", "...#.", "...#.", "#..#.", ".##.." },
            ['k'] = new[] { "#....", "#....", "#..#.", "#.#..", "##...", "#.#..", "#..#." },
            ['l'] = new[] { ".##..", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
            ['m'] = new[] { ".....", ".....", "##.#.", "#.#.#", "#.#.#", "#.#.#", "#...#" },
            ['n'] = new[] { ".....", ".....", "#.##.", "##..#", "#...#", "#...#", "#...#" },
            ['o'] = new[] { ".....", ".....", ".###.", "#...#", "#...#", "#...#", ".###." },
            ['p'] = new[] { ".....", "####.", "#...#", "#...#", "####.", "#....", "#...." },
            ['q'] = new[] { ".....", ".####", "#...#", "#...#", ".####", "....#", "....#" },
            ['r'] = new[] { ".....", ".....", "#.##.", "##..#", "#....", "#....", "#...." },
            ['s'] = new[] { ".....", ".....", ".####", "#....", ".###.", "....#", "####." },
            ['t'] = new[] { ".#...", ".#...", "###..", ".#...", ".#...", ".#..#", "..##." },
            ['u'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", "#..##", ".##.#" },
            ['v'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
            ['w'] = new[] { ".....", ".....", "#...#", "#...#", "#.#.#", "#.#.#", ".#.#." },
            ['x'] = new[] { ".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#" },
            ['y'] = new[] { ".....", "#...#", "#...#", "#...#", ".####", "....#", ".###." },
            ['z'] = new[] { ".....", ".....", "#####", "...#.", "..#..", ".#...", "#####" },

            ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
            ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
            ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
            ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
            ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
            ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
            ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
            ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
            ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
            ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },

            ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
            ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
            [','] = new[] { ".....", ".....", ".....", ".....", ".##..", "..#..", ".#..." },
            ['\''] = new[] { "..#..", "..#..", ".#...", ".....", ".....", ".....", "....." },
            ['&'] = new[] { ".##..", "#..#.", "#.#..", ".#...", "#.#.#", "#..#.", ".##.#" },
            ['>'] = new[] { "#....", ".#...", "..#..", "...#.", "..#..", ".#...", "#...." },
            ['<'] = new[] { "....#", "...#.", "..#..", ".#...", "..#..", "...#.", "....#" },
        };
        return g;
    }
}
