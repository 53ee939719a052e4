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

    /// <summary>Places a rect inside its parent's rect, honouring anchors, pivot, size and scale.</summary>
    public static RectF Place(RectF parent, UiRect r)
    {
        float w = parent.W * (r.AnchorMax.X - r.AnchorMin.X) + r.Size.X;
        float h = parent.H * (r.AnchorMax.Y - r.AnchorMin.Y) + r.Size.Y;
        float refX = parent.X + parent.W * (r.AnchorMin.X + (r.AnchorMax.X - r.AnchorMin.X) * r.Pivot.X);
        float refY = parent.Y + parent.H * (r.AnchorMin.Y + (r.AnchorMax.Y - r.AnchorMin.Y) * r.Pivot.Y);
        float px = refX + r.Position.X, py = refY + r.Position.Y;
        w *= r.Scale;
        h *= r.Scale;
        return new RectF(px - r.Pivot.X * w, py - r.Pivot.Y * h, w, h);
    }
}
