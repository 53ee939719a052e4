using System.Numerics;

namespace Coachline.Engine;

/// <summary>Layout against the 1280×720 reference and the mapping between window and reference pixels.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per reference pixel: the reference fits the window with its aspect kept.</summary>
    public static float ScaleFor(float windowWidth, float windowHeight) =>
        Math.Max(1e-3f, Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight));

    /// <summary>Canvas size in reference pixels: the reference grown along the window's longer side.</summary>
    public static Vector2 CanvasSizeFor(float windowWidth, float windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(windowWidth / s, windowHeight / s);
    }

    public static Vector2 WindowToCanvas(Vector2 window, float windowWidth, float windowHeight) => window / ScaleFor(windowWidth, windowHeight);

    /// <summary>Places a rect inside its parent's rect, honouring anchors, pivot, size and scale (reference pixels).</summary>
    public static RectF Place(RectF parent, UiRect r) => Place(parent, r, 1f);

    /// <summary>
    /// As <see cref="Place(RectF, UiRect)"/> inside a parent whose own subtree is scaled by
    /// parentScale: the element's size and offset shrink with it, so a panel's entrance scale
    /// carries to everything on the panel.
    /// </summary>
    public static RectF Place(RectF parent, UiRect r, float parentScale)
    {
        float spanX = r.AnchorMax.X - r.AnchorMin.X, spanY = r.AnchorMax.Y - r.AnchorMin.Y;
        float w = parent.W * spanX + r.Size.X * parentScale;
        float h = parent.H * spanY + r.Size.Y * parentScale;
        float refX = parent.X + parent.W * (r.AnchorMin.X + spanX * r.Pivot.X);
        float refY = parent.Y + parent.H * (r.AnchorMin.Y + spanY * r.Pivot.Y);
        float px = refX + r.Position.X * parentScale, py = refY + r.Position.Y * parentScale;
        w *= r.Scale;
        h *= r.Scale;
        return new RectF(px - r.Pivot.X * w, py - r.Pivot.Y * h, w, h);
    }
}
