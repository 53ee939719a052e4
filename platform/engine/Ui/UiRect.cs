using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Placement of a UI element inside its parent, in reference pixels with y downwards. Anchors are
/// fractions of the parent (0,0 top-left); Position moves the pivot from its anchor point; Size
/// is added to the anchored span. Scale and Alpha apply to the whole subtree (entrance animations).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 30);
    public float Scale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;

    /// <summary>Rectangle in canvas reference pixels (x, y, width, height), after parents' scale. Main thread.</summary>
    public RectF ComputeRect()
    {
        ComputeLayout(out var rect, out _);
        return rect;
    }

    /// <summary>The rect and the scale this element passes to its children.</summary>
    internal void ComputeLayout(out RectF rect, out float subtreeScale)
    {
        var parent = Object.Transform.Parent?.Object;
        RectF p;
        float ps;
        var pr = parent?.Get<UiRect>();
        if (pr != null) pr.ComputeLayout(out p, out ps);
        else
        {
            var canvas = parent?.FindUpwards<Canvas>() ?? Object.Get<Canvas>();
            var s = canvas?.Size ?? new Vector2(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);
            p = new RectF(0, 0, s.X, s.Y);
            ps = 1f;
        }
        rect = UiLayout.Place(p, this, ps);
        subtreeScale = ps * Scale;
    }

    /// <summary>Product of Alpha up the UI tree.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Object.Transform; t != null; t = t.Parent)
            {
                var r = t.Object.Get<UiRect>();
                if (r != null) a *= r.Alpha;
            }
            return a;
        }
    }

    /// <summary>Stretches to fill the parent.</summary>
    public UiRect Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        return this;
    }
}
