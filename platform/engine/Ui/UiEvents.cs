using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Turns the pointer into presses, clicks and slider drags on the topmost active element under it.
/// Runs at the start of each frame on the main thread; with no canvas it does nothing and
/// allocates nothing. Points are in canvas reference pixels.
/// </summary>
public static class UiEvents
{
    /// <summary>
    /// Topmost element at a canvas point: a button, a slider or an image that catches the pointer, on an
    /// active object of an enabled canvas, not faded out. A button that is not interactable is
    /// still hit (it blocks what lies beneath) but is never pressed. Main thread; allocates nothing.
    /// </summary>
    public static Component? HitTest(Runtime rt, Vector2 p)
    {
        var scene = rt.Scene.Canvases;
        var kept = rt.Persistent.Canvases;
        int i = scene.Count - 1, j = kept.Count - 1;
        // Both lists are sorted by SortOrder; walk them merged, topmost first.
        while (i >= 0 || j >= 0)
        {
            Canvas c;
            if (j >= 0 && (i < 0 || kept[j].SortOrder >= scene[i].SortOrder)) c = kept[j--];
            else c = scene[i--];
            if (!c.IsLive) continue;
            var hit = Hit(c.Object, p, new RectF(0, 0, c.Size.X, c.Size.Y), 1f, 1f);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The canvases of the scene and of the survivors in drawing order (bottom first), for hosts that draw them.</summary>
    public static void CanvasesInDrawOrder(Runtime rt, List<Canvas> into)
    {
        var scene = rt.Scene.Canvases;
        var kept = rt.Persistent.Canvases;
        int i = 0, j = 0;
        while (i < scene.Count || j < kept.Count)
        {
            if (i < scene.Count && (j >= kept.Count || scene[i].SortOrder <= kept[j].SortOrder)) into.Add(scene[i++]);
            else into.Add(kept[j++]);
        }
    }

    // Reverse drawing order: later children first, then the element itself (children draw over their parent).
    private static Component? Hit(SceneObject o, Vector2 p, RectF layoutParent, float parentScale, float parentAlpha)
    {
        if (!o.IsActiveInTree) return null;
        var r = o.Get<UiRect>();
        RectF rect = layoutParent;
        float scale = parentScale, alpha = parentAlpha;
        if (r != null)
        {
            rect = UiLayout.Place(layoutParent, r, parentScale);
            scale = parentScale * r.Scale;
            alpha = parentAlpha * r.Alpha;
        }
        var children = o.Transform.Children;
        if (children.Count > 0)
        {
            // A child of an object without a rect lays out against the canvas, as UiRect.ComputeRect does.
            var childParent = r != null ? rect : CanvasRect(o);
            float childScale = r != null ? scale : 1f;
            for (int k = children.Count - 1; k >= 0; k--)
            {
                var hit = Hit(children[k].Object, p, childParent, childScale, alpha);
                if (hit != null) return hit;
            }
        }
        if (r == null || alpha <= 0.01f || !rect.Contains(p)) return null;
        Component? target = o.Get<UiButton>();
        target ??= o.Get<UiSlider>();
        if (target == null)
        {
            var img = o.Get<UiImage>();
            if (img != null && img.CatchesPointer && img.Color.A > 0.01f) target = img;
        }
        return target != null && target.Enabled ? target : null;
    }

    private static RectF CanvasRect(SceneObject o)
    {
        var canvas = o.FindUpwards<Canvas>();
        var s = canvas?.Size ?? new Vector2(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);
        return new RectF(0, 0, s.X, s.Y);
    }

    internal static void Process(Runtime rt)
    {
        var st = rt.UiPointer;
        var input = rt.Input;
        bool anyCanvas = rt.Scene.Canvases.Count > 0 || rt.Persistent.Canvases.Count > 0;
        if (!anyCanvas && st.Pressed == null && st.Dragging == null && st.Hovered == null) return;
        // A pointer that stays where it was, with no press, release or drag under way, meets the
        // same element as last frame: skip walking the canvases again (hover catches up when it moves).
        bool quiet = !input.PointerPressedThisFrame && !input.PointerReleasedThisFrame && st.Pressed == null && st.Dragging == null
            && st.TestedAt == input.PointerPosition && (st.Hovered == null || st.Hovered.IsLive);
        if (quiet) return;
        st.TestedAt = input.PointerPosition;

        var hit = anyCanvas ? HitTest(rt, input.PointerPosition) : null;
        var overButton = hit as UiButton;
        if (st.Hovered != null && st.Hovered != overButton) st.Hovered.Hovered = false;
        st.Hovered = overButton;
        if (overButton != null) overButton.Hovered = true;

        if (input.PointerPressedThisFrame)
        {
            if (hit is UiButton b && b.Interactable) { st.Pressed = b; b.Down(); }
            else if (hit is UiSlider sl && sl.Interactable) { st.Dragging = sl; sl.Dragging = true; }
        }
        if (st.Dragging != null)
        {
            var sl = st.Dragging;
            var rect = sl.Object.Get<UiRect>();
            if (!sl.IsLive || !sl.Interactable || rect == null || !input.PointerHeld)
            {
                sl.Dragging = false;
                st.Dragging = null;
            }
            else
            {
                var r = rect.ComputeRect();
                if (r.W > 0) sl.Value = (input.PointerPosition.X - r.X) / r.W;
            }
        }
        if (input.PointerReleasedThisFrame && st.Pressed != null)
        {
            var b = st.Pressed;
            st.Pressed = null;
            b.Up();
            if (hit == b) b.Click();
        }
        else if (st.Pressed != null && !st.Pressed.IsLive)
        {
            var b = st.Pressed;
            st.Pressed = null;
            b.Up();
        }
    }

    internal static void Reset(Runtime rt) => rt.UiPointer.Reset();
}
