using System.Numerics;
using Coachline.Desktop.Rendering;
using Coachline.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Lays out and draws UI text: lines split at newlines and, when wrapping, at spaces to fit the
/// rect; left, centre or right aligned, centred vertically, with an optional drop shadow.
/// Allocation-free per frame. Main thread with a GL context.
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly FontSet _fonts;
    private readonly DrawStats _stats;
    private readonly List<(int start, int length)> _lines = new();

    public TextPainter(FontSet fonts, DrawStats stats)
    {
        _fonts = fonts;
        _stats = stats;
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Draws text in a rect given in window pixels; px is the font size in window pixels.</summary>
    public void Draw(string text, Rectangle rect, float px, TextAlign align, bool bold, bool wrap, bool shadow, RlColor color)
    {
        if (color.A == 0) return;
        var box = default(RectF);
        Lines(text, rect, px, align, bold, wrap, shadow, color, true, ref box);
    }

    /// <summary>
    /// The window pixels drawing the same text would touch: the box round its glyph quads and
    /// their shadows, a pixel wider each way. False when nothing would be drawn.
    /// </summary>
    public bool Bounds(string text, Rectangle rect, float px, TextAlign align, bool bold, bool wrap, bool shadow, out RectF bounds)
    {
        var box = default(RectF);
        Lines(text, rect, px, align, bold, wrap, shadow, default, false, ref box);
        bounds = box.W > 0 && box.H > 0 ? new RectF(box.X - 1, box.Y - 1, box.W + 2, box.H + 2) : default;
        return box.W > 0 && box.H > 0;
    }

    private void Lines(string text, Rectangle rect, float px, TextAlign align, bool bold, bool wrap, bool shadow, RlColor color, bool draw, ref RectF box)
    {
        if (string.IsNullOrEmpty(text) || px < 1f) return;
        var face = _fonts.Pick(bold, px);
        Layout(text, face, px, wrap ? rect.Width : float.PositiveInfinity, _lines);
        float lineH = px * LineHeight;
        float y = rect.Y + (rect.Height - _lines.Count * lineH) * 0.5f + (lineH - px) * 0.5f;
        float spacing = face.Spacing(px);
        float shadowOffset = Math.Max(1f, MathF.Round(px * 0.06f));
        var shadowColor = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        for (int i = 0; i < _lines.Count; i++, y += lineH)
        {
            var (start, length) = _lines[i];
            if (length == 0) continue;
            float w = face.Measure(text, start, length, px);
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow)
            {
                Glyphs(face, text, start, length, pos + new Vector2(shadowOffset, shadowOffset), px, spacing, shadowColor, draw, ref box);
                if (draw) _stats.DrawCalls++;
            }
            Glyphs(face, text, start, length, pos, px, spacing, color, draw, ref box);
            if (draw) _stats.DrawCalls++;
        }
    }

    // One line laid out glyph by glyph the way raylib does (advance times scale plus spacing,
    // nothing drawn for spaces and tabs), but each quad covers the glyph's own box and one texel
    // round it rather than the whole padded cell: the padding is transparent, and blending it
    // still costs software GL a full pixel. One texel is as far as bilinear filtering reaches.
    // With draw false nothing is drawn and box (window pixels) grows round the quads instead.
    // The line's quads go out as one run of the batch: texture, colour and normal are set once,
    // as each native call costs about as much as the vertex it sends.
    private static void Glyphs(FontFace face, string text, int start, int length, Vector2 pos, float px, float spacing, RlColor color, bool draw, ref RectF box)
    {
        var font = face.Font;
        float scale = px / font.BaseSize;
        float pad = font.GlyphPadding;
        float margin = Math.Min(pad, 1f);
        float x = 0f;
        int end = start + length;
        // A line fits in the batch as a whole (four vertices a glyph at most); a very long one
        // is checked glyph by glyph.
        bool checkEach = length > RunCheckedOnce;
        if (draw)
        {
            Rlgl.CheckRenderBatchLimit(4 * (checkEach ? 1 : length));
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Normal3f(0, 0, 1);
        }
        for (int i = start; i < end; i++)
        {
            int cp = FontFace.NextCodepoint(text, ref i, end);
            int g = face.GlyphIndex(cp);
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            if (cp != ' ' && cp != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                // Where raylib puts the padded cell, then the part of it that is kept.
                float cx = pos.X + x + info.OffsetX * scale - pad * scale;
                float cy = pos.Y + info.OffsetY * scale - pad * scale;
                float inset = (pad - margin) * scale;
                float x0 = cx + inset, y0 = cy + inset;
                float x1 = cx + (rec.Width + 2 * pad) * scale - inset, y1 = cy + (rec.Height + 2 * pad) * scale - inset;
                if (!draw) box = Grow(box, x0, y0, x1, y1);
                else
                {
                    // A full batch is drawn and its mode and texture carried on to the next.
                    if (checkEach) Rlgl.CheckRenderBatchLimit(4);
                    Quad(font.Texture, rec, margin, x0, y0, x1, y1);
                }
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        if (draw)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Lines up to this many characters check the batch's room once.</summary>
    internal const int RunCheckedOnce = 1024;

    private static void Quad(Texture2D texture, Rectangle rec, float margin, float x0, float y0, float x1, float y1)
    {
        float tw = texture.Width, th = texture.Height;
        float u0 = (rec.X - margin) / tw, v0 = (rec.Y - margin) / th;
        float u1 = (rec.X + rec.Width + margin) / tw, v1 = (rec.Y + rec.Height + margin) / th;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    private static RectF Grow(RectF box, float x0, float y0, float x1, float y1)
    {
        if (box.W <= 0 || box.H <= 0) return new RectF(x0, y0, x1 - x0, y1 - y0);
        float l = Math.Min(box.X, x0), t = Math.Min(box.Y, y0);
        return new RectF(l, t, Math.Max(box.X + box.W, x1) - l, Math.Max(box.Y + box.H, y1) - t);
    }

    /// <summary>
    /// Splits text into lines: at every newline, and where a line would pass maxWidth, at the last
    /// space before it (a word longer than the line is broken between characters).
    /// </summary>
    internal static void Layout(string text, ITextMeasure face, float px, float maxWidth, List<(int start, int length)> lines)
    {
        lines.Clear();
        int lineStart = 0;
        int n = text.Length;
        while (lineStart <= n)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? n : nl;
            int paraLen = paraEnd - lineStart;
            if (paraLen > 0 && paraEnd > 0 && text[paraEnd - 1] == '\r') paraLen--;
            if (float.IsPositiveInfinity(maxWidth) || face.Measure(text, lineStart, paraLen, px) <= maxWidth)
                lines.Add((lineStart, paraLen));
            else
                Wrap(text, lineStart, paraLen, face, px, maxWidth, lines);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    private static void Wrap(string text, int start, int length, ITextMeasure face, float px, float maxWidth, List<(int, int)> lines)
    {
        int end = start + length;
        int s = start;
        while (s < end)
        {
            while (s < end && text[s] == ' ') s++;
            if (s >= end) break;
            int lastSpace = -1;
            int e = s;
            float width = 0;
            float spacing = face.Spacing(px);
            while (e < end)
            {
                float w = width + face.Measure(text, e, 1, px) + (e > s ? spacing : 0);
                if (w > maxWidth) break;
                if (text[e] == ' ') lastSpace = e;
                width = w;
                e++;
            }
            if (e >= end) { lines.Add((s, end - s)); break; }
            int cut = lastSpace > s ? lastSpace : Math.Max(e, s + 1);
            int len = cut - s;
            while (len > 0 && text[s + len - 1] == ' ') len--;
            lines.Add((s, len));
            s = cut;
        }
    }
}
