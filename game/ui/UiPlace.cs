using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Ui;

/// <summary>
/// Where an element sits in its parent, in reference pixels. Built with <see cref="At"/> (a
/// corner, an edge or the centre, with an inset from it) or <see cref="Fill"/>; applied to a
/// <see cref="UiRect"/> when the element is made.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>
    /// A w×h element at an anchor point of its parent. The inset moves it inwards from that
    /// corner or edge (x to the right from a left anchor, to the left from a right anchor, and
    /// likewise y); from a centre line it moves right and down.
    /// </summary>
    public static UiPlace At(UiAnchor anchor, float x, float y, float w, float h)
    {
        var p = AnchorPoint(anchor);
        float sx = p.X > 0.75f ? -1 : 1;
        float sy = p.Y > 0.75f ? -1 : 1;
        return new UiPlace(p, p, p, new Vector2(sx * x, sy * y), new Vector2(w, h));
    }

    /// <summary>A w×h element centred in its parent, moved by (dx, dy).</summary>
    public static UiPlace Centre(float w, float h, float dx = 0, float dy = 0) => At(UiAnchor.Centre, dx, dy, w, h);

    /// <summary>Stretched over the parent, inset by a margin on every side.</summary>
    public static UiPlace Fill(float margin = 0) => Fill(margin, margin, margin, margin);

    public static UiPlace Fill(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(left, top), new Vector2(-left - right, -top - bottom));

    /// <summary>A band across the full width of the parent, h tall, at y from the top.</summary>
    public static UiPlace Row(float y, float h, float margin = 0) =>
        new(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(margin, y), new Vector2(-2 * margin, h));

    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.Position = Position;
        r.Size = Size;
    }

    private static Vector2 AnchorPoint(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0, 0),
        UiAnchor.Top => new(0.5f, 0),
        UiAnchor.TopRight => new(1, 0),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Centre => new(0.5f, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 1),
        UiAnchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };
}
