using Raylib_cs;

namespace Coachline.Desktop.Ui;

/// <summary>One rasterised font with a glyph advance table for measuring text without native calls.</summary>
internal sealed unsafe class FontFace : ITextMeasure
{
    private const int TableSize = 0x2700;
    private readonly float[] _advance = new float[TableSize];
    private readonly Dictionary<int, float> _other = new();
    private readonly float _fallback;
    private readonly int[] _index = new int[TableSize];
    private readonly Dictionary<int, int> _otherIndex = new();
    private readonly int _fallbackIndex;

    public FontFace(Font font, bool isDefault)
    {
        Font = font;
        IsDefault = isDefault;
        Array.Fill(_advance, -1f);
        float question = -1f;
        Array.Fill(_index, -1);
        int questionIndex = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value >= 0 && g.Value < TableSize) { if (_index[g.Value] < 0) _index[g.Value] = i; }
            else _otherIndex.TryAdd(g.Value, i);
            if (g.Value == '?' && questionIndex < 0) questionIndex = i;
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < TableSize) _advance[g.Value] = adv;
            else _other[g.Value] = adv;
            if (g.Value == '?') question = adv;
        }
        _fallback = question >= 0 ? question : font.BaseSize * 0.5f;
        _fallbackIndex = Math.Max(0, questionIndex);
    }

    /// <summary>
    /// The glyph that draws a codepoint: its own, else '?', else the first (the way raylib picks
    /// glyphs, so measuring and drawing agree).
    /// </summary>
    public int GlyphIndex(int cp)
    {
        int i;
        if (cp >= 0 && cp < TableSize) i = _index[cp];
        else if (!_otherIndex.TryGetValue(cp, out i)) i = -1;
        return i >= 0 ? i : _fallbackIndex;
    }

    public Font Font { get; }
    public bool IsDefault { get; }
    public int BaseSize => Font.BaseSize;

    /// <summary>Extra pixels between glyphs at a size: raylib's built-in font needs some, TrueType has its own.</summary>
    public float Spacing(float px) => IsDefault ? px / 10f : 0f;

    /// <summary>Width in pixels of text[start..start+length) at px, the way raylib lays it out.</summary>
    public float Measure(string text, int start, int length, float px)
    {
        if (length <= 0) return 0;
        float scale = px / Math.Max(1, Font.BaseSize);
        float sum = 0;
        int glyphs = 0;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = FontFace.NextCodepoint(text, ref i, end);
            sum += Advance(cp);
            glyphs++;
        }
        return sum * scale + (glyphs - 1) * Spacing(px);
    }

    /// <summary>
    /// The code point at <paramref name="i"/>, stepping over the second half of a surrogate pair;
    /// a lone half reads as the replacement character. Measuring and drawing both read text this
    /// way, so a string is as wide as it is drawn.
    /// </summary>
    internal static int NextCodepoint(string text, ref int i, int end)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private float Advance(int cp)
    {
        if (cp >= 0 && cp < TableSize)
        {
            float a = _advance[cp];
            return a >= 0 ? a : _fallback;
        }
        return _other.TryGetValue(cp, out var v) ? v : _fallback;
    }
}
