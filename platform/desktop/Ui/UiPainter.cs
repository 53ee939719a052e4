using System.Numerics;
using Coachline.Desktop.Rendering;
using Coachline.Engine;
using Raylib_cs;
using Color = Coachline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Draws the UI model: every active canvas of the current and the persistent scene in ascending
/// sort order, its active objects depth-first (later ones on top), images with fill, rounded
/// corners and outline, button tints, sliders and text, all scaled from reference pixels to the
/// window with the aspect kept. Allocation-free per frame. Main thread with a GL context.
/// The tree is walked twice: first to find the fills that are wholly opaque and lie over nothing
/// drawn before them, which go out first with blending off (most of their cost in software GL),
/// then to draw everything else in order.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly DrawStats _stats;
    private readonly FontSet _fonts;
    private readonly TextPainter _text;
    private readonly List<Canvas> _canvases = new();
    private readonly Vector2[] _outline = new Vector2[ShapeBuilder.MaxOutline];
    private readonly Vector2[] _inner = new Vector2[ShapeBuilder.MaxOutline];
    private readonly Vector2[] _shape = new Vector2[ShapeBuilder.MaxOutline * 2 + 4];
    private float _scale = 1f;
    private Vector2 _canvasSize;

    // A fill drawn before everything else, without blending.
    private readonly record struct OpaqueFill(RectF Bounds, float Radius, int Segments, uint Texture, RlColor Color);

    private bool _planning;
    private int _image;
    private readonly OpaqueFirst _plan = new();
    private readonly List<OpaqueFill> _opaque = new();
    private readonly List<bool> _fillDrawn = new();

    public UiPainter(GpuResources gpu, DrawStats stats)
    {
        _gpu = gpu;
        _stats = stats;
        _fonts = new FontSet();
        _text = new TextPainter(_fonts, stats);
    }

    public FontSet Fonts => _fonts;
    public TextPainter Text => _text;

    /// <summary>Sets every canvas of both scenes to the window's canvas size (reference pixels).</summary>
    public static void SetCanvasSizes(Runtime runtime, int width, int height)
    {
        var size = UiLayout.CanvasSizeFor(width, height);
        var a = runtime.Scene.Canvases;
        for (int i = 0; i < a.Count; i++) a[i].Size = size;
        var b = runtime.Persistent.Canvases;
        for (int i = 0; i < b.Count; i++) b[i].Size = size;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _scale = UiLayout.ScaleFor(width, height);
        _canvasSize = UiLayout.CanvasSizeFor(width, height);
        _fonts.EnsureScale(_scale);
        SetCanvasSizes(runtime, width, height);

        _canvases.Clear();
        AddCanvases(runtime.Scene);
        AddCanvases(runtime.Persistent);
        if (_canvases.Count == 0) return;
        SortCanvases();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _plan.Clear();
        _opaque.Clear();
        _fillDrawn.Clear();
        _planning = true;
        WalkCanvases();
        DrawOpaqueFills();
        _planning = false;
        WalkCanvases();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void WalkCanvases()
    {
        _image = 0;
        var root = new RectF(0, 0, _canvasSize.X, _canvasSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            Walk(c.Object, root, AncestorAlpha(c.Object));
        }
    }

    // Opaque pixels need no blending. In walk order, so one may lie over another.
    private void DrawOpaqueFills()
    {
        if (_opaque.Count == 0) return;
        Rlgl.DisableColorBlend();
        foreach (var f in _opaque) Solid(f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Solid(in OpaqueFill f)
    {
        int n = ShapeBuilder.RoundedRect(f.Bounds, f.Radius, f.Segments, _outline);
        Bands(_outline.AsSpan(0, n), f.Segments, f.Bounds, f.Texture, f.Color);
    }

    private void AddCanvases(Scene s)
    {
        var list = s.Canvases;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsLive) _canvases.Add(list[i]);
    }

    // Stable, so equal sort orders keep scene canvases under persistent ones.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static float AncestorAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.Object.Get<UiRect>();
            if (r != null) a *= r.Alpha;
        }
        return a;
    }

    // Mirrors UiRect.ComputeRect and UiRect.EffectiveAlpha, computed top-down in one pass: a child
    // of an object without a UiRect is placed in the whole canvas.
    private void Walk(SceneObject o, RectF parentRect, float alpha)
    {
        if (!o.IsActiveInTree || o.IsDestroyed) return;
        var r = o.Get<UiRect>();
        RectF rect;
        if (r != null)
        {
            rect = UiLayout.Place(parentRect, r);
            alpha *= r.Alpha;
        }
        else rect = new RectF(0, 0, _canvasSize.X, _canvasSize.Y);
        if (alpha <= 0.002f) return;

        if (r != null)
        {
            var img = o.Get<UiImage>();
            if (img != null && img.Enabled) DrawImage(o, img, rect, alpha);
            var slider = o.Get<UiSlider>();
            if (slider != null && slider.Enabled) DrawSlider(slider, rect, alpha);
            var text = o.Get<UiText>();
            if (text != null && text.Enabled)
            {
                var px = ToWindow(rect);
                var col = ColorConvert.ToRl(text.Color, alpha);
                if (_planning)
                {
                    if (col.A > 0 && _text.Bounds(text.Text, px, text.FontSize * _scale, text.Align, text.Bold, text.Wrap, text.Shadow, out var tb))
                        _plan.Cover(tb);
                }
                else _text.Draw(text.Text, px, text.FontSize * _scale, text.Align, text.Bold, text.Wrap, text.Shadow, col);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Object, r != null ? rect : parentRect, alpha);
    }

    private Rectangle ToWindow(RectF r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    private void DrawImage(SceneObject o, UiImage img, RectF rect, float alpha)
    {
        var color = img.Color;
        var button = o.Get<UiButton>();
        if (button != null && button.Enabled) color = ColorConvert.Multiply(color, button.CurrentTint);
        var px = ToWindow(rect);
        if (px.Width <= 0 || px.Height <= 0) return;
        var bounds = new RectF(px.X, px.Y, px.Width, px.Height);
        float radius = img.CornerRadius * _scale;
        int seg = ShapeBuilder.SegmentsFor(radius);
        int index = _image++;
        bool fillVisible = color.A * alpha > 0.002f;
        bool outlineVisible = img.OutlineWidth > 0 && img.OutlineColor.A * alpha > 0.002f;
        float w = Math.Min(img.OutlineWidth * _scale, Math.Min(bounds.W, bounds.H) * 0.5f);
        var inner = new RectF(bounds.X + w, bounds.Y + w, bounds.W - 2 * w, bounds.H - 2 * w);
        float innerRadius = Math.Max(0f, radius - w);
        var fill = Math.Clamp(img.FillAmount, 0f, 1f);
        bool whole = fill >= 1f || img.FillMethod == FillMethod.None;

        if (_planning)
        {
            bool first = false;
            if (fillVisible && whole)
            {
                var tex = _gpu.TextureFor(img.Texture, out bool opaqueTexture);
                var rl = ColorConvert.ToRl(color, alpha);
                if (rl.A == 255 && opaqueTexture && _plan.CanGoFirst(bounds, radius, seg))
                {
                    _opaque.Add(new OpaqueFill(bounds, radius, seg, tex.Id, rl));
                    first = true;
                }
            }
            _fillDrawn.Add(first);
            if (fillVisible || outlineVisible) _plan.CoverShape(bounds, fillVisible, outlineVisible, inner, innerRadius, seg, first);
            return;
        }

        int n = ShapeBuilder.RoundedRect(bounds, radius, seg, _outline);
        if (fillVisible && !(index < _fillDrawn.Count && _fillDrawn[index]))
        {
            var tex = _gpu.TextureFor(img.Texture);
            ReadOnlySpan<Vector2> outline = _outline.AsSpan(0, n);
            if (whole)
                Bands(outline, seg, bounds, tex.Id, ColorConvert.ToRl(color, alpha));
            else
            {
                int m = img.FillMethod switch
                {
                    FillMethod.Horizontal => ShapeBuilder.KeepLeftOf(outline, bounds.X + bounds.W * fill, _shape),
                    FillMethod.Vertical => ShapeBuilder.KeepBelow(outline, bounds.Y + bounds.H * (1f - fill), _shape),
                    _ => ShapeBuilder.Radial(outline, bounds.Center, fill, _shape),
                };
                if (m >= 3) Fan(_shape.AsSpan(0, m), bounds, tex.Id, ColorConvert.ToRl(color, alpha));
            }
        }

        if (outlineVisible)
        {
            ShapeBuilder.RoundedRect(inner, innerRadius, seg, _inner);
            Ring(_outline.AsSpan(0, n), _inner.AsSpan(0, n), ColorConvert.ToRl(img.OutlineColor, alpha));
        }
    }

    private void DrawSlider(UiSlider s, RectF rect, float alpha)
    {
        var px = ToWindow(rect);
        if (px.Width <= 0 || px.Height <= 0) return;
        if (_planning)
        {
            // The handle reaches half the slider's height past either end.
            float r = px.Height * 0.5f;
            _plan.Cover(new RectF(px.X - r, px.Y - r, px.Width + 2 * r, px.Height + 2 * r));
            return;
        }
        float a = s.Interactable ? alpha : alpha * 0.5f;
        float trackH = Math.Max(2f, px.Height * 0.36f);
        float cy = px.Y + px.Height * 0.5f;
        var track = new RectF(px.X, cy - trackH * 0.5f, px.Width, trackH);
        float hx = px.X + px.Width * Math.Clamp(s.Value, 0f, 1f);
        Solid(track, trackH * 0.5f, ColorConvert.ToRl(s.TrackColor, a));
        if (hx > px.X + 0.5f) Solid(new RectF(px.X, track.Y, hx - px.X, trackH), trackH * 0.5f, ColorConvert.ToRl(s.FillColor, a));
        float hr = px.Height * 0.5f;
        Solid(new RectF(hx - hr, cy - hr, 2 * hr, 2 * hr), hr, ColorConvert.ToRl(s.HandleColor, a));
    }

    private void Solid(RectF r, float radius, RlColor color)
    {
        if (color.A == 0 || r.W <= 0 || r.H <= 0) return;
        int seg = ShapeBuilder.SegmentsFor(radius);
        int n = ShapeBuilder.RoundedRect(r, radius, seg, _shape);
        Bands(_shape.AsSpan(0, n), seg, r, _gpu.White.Id, color);
    }

    // A triangle fan from the first point, textured across the bounds. rlgl textures only quads
    // reliably (starting a triangle batch resets its texture), so each triangle goes out as a
    // quad with its last corner repeated, in the same batch mode as text.
    private void Fan(ReadOnlySpan<Vector2> pts, RectF bounds, uint texture, RlColor color)
    {
        int tris = pts.Length - 2;
        Rlgl.CheckRenderBatchLimit(tris * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        float iw = bounds.W > 0 ? 1f / bounds.W : 0f, ih = bounds.H > 0 ? 1f / bounds.H : 0f;
        for (int k = 1; k <= tris; k++)
        {
            Vertex(pts[0], bounds, iw, ih);
            Vertex(pts[k], bounds, iw, ih);
            Vertex(pts[k + 1], bounds, iw, ih);
            Vertex(pts[k + 1], bounds, iw, ih);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }

    // A whole rounded rectangle (an outline from ShapeBuilder.RoundedRect) as horizontal bands:
    // one quad per pair of corner points level with each other, and one for the straight middle.
    // It covers the same pixels as a fan, but a fan's long slivers from one point make software
    // GL shade most blocks of a large panel several times over, each with a partial mask.
    private void Bands(ReadOnlySpan<Vector2> outline, int segments, RectF bounds, uint texture, RlColor color)
    {
        int c = segments + 1;
        if (outline.Length != 1 + 4 * c) { Fan(outline, bounds, texture, color); return; }
        var topRight = outline.Slice(1, c);
        var bottomRight = outline.Slice(1 + c, c);
        var bottomLeft = outline.Slice(1 + 2 * c, c);
        var topLeft = outline.Slice(1 + 3 * c, c);
        Rlgl.CheckRenderBatchLimit((2 * segments + 1) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        float iw = bounds.W > 0 ? 1f / bounds.W : 0f, ih = bounds.H > 0 ? 1f / bounds.H : 0f;
        // Clockwise on screen like the outline: the left point of a band's upper edge first.
        for (int k = 0; k < segments; k++)
            Quad(topLeft[segments - k], topRight[k], topRight[k + 1], topLeft[segments - k - 1], bounds, iw, ih);
        Quad(topLeft[0], topRight[segments], bottomRight[0], bottomLeft[segments], bounds, iw, ih);
        for (int k = 0; k < segments; k++)
            Quad(bottomLeft[segments - k], bottomRight[k], bottomRight[k + 1], bottomLeft[segments - k - 1], bounds, iw, ih);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RectF bounds, float iw, float ih)
    {
        Vertex(a, bounds, iw, ih);
        Vertex(b, bounds, iw, ih);
        Vertex(c, bounds, iw, ih);
        Vertex(d, bounds, iw, ih);
    }

    private static void Vertex(Vector2 p, RectF b, float iw, float ih)
    {
        Rlgl.TexCoord2f((p.X - b.X) * iw, (p.Y - b.Y) * ih);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Ring(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, RlColor color)
    {
        int n = outer.Length;
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(_gpu.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.Vertex2f(outer[i].X, outer[i].Y);
            Rlgl.Vertex2f(outer[j].X, outer[j].Y);
            Rlgl.Vertex2f(inner[j].X, inner[j].Y);
            Rlgl.Vertex2f(inner[i].X, inner[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }

    /// <summary>A line of text at the top-left corner (frame counter and the like), window pixels.</summary>
    public void Overlay(string text, float x, float y, float referencePx)
    {
        Rlgl.DrawRenderBatchActive();
        _text.Draw(text, new Rectangle(x, y, 4000, referencePx * _scale * TextPainter.LineHeight), referencePx * _scale, TextAlign.Left, true, false, true, new RlColor((byte)255, (byte)255, (byte)255, (byte)255));
    }

    public void Dispose() => _fonts.Dispose();
}
