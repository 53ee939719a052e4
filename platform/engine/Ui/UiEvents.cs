using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Turns the pointer into presses, clicks and slider drags on the topmost active element under it.
/// Runs at the start of each frame on the main thread.
/// </summary>
public static class UiEvents
{
    private static readonly List<(Component element, RectF rect)> Hits = new();

    /// <summary>Topmost active element (button, slider or raycast-target image) at a canvas point.</summary>
    public static Component HitTest(Runtime rt, Vector2 p)
    {
        Hits.Clear();
        Collect(rt.Scene);
        Collect(rt.Persistent);
        for (int i = Hits.Count - 1; i >= 0; i--)
            if (Hits[i].rect.Contains(p)) return Hits[i].element;
        return null;
    }

    private static void Collect(Scene s)
    {
        foreach (var c in s.Canvases)
            if (c.IsActiveAndEnabled) Walk(c.Object);
    }

    // Depth-first in drawing order: later elements are on top.
    private static void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        if (r != null && r.EffectiveAlpha > 0.01f)
        {
            Component target = o.GetComponent<UiButton>() as Component ?? o.GetComponent<UiSlider>();
            if (target == null)
            {
                var img = o.GetComponent<UiImage>();
                if (img != null && img.RaycastTarget && img.Color.A > 0.01f) target = img;
            }
            if (target != null && target.Enabled) Hits.Add((target, r.ComputeRect()));
        }
        foreach (var ch in o.Transform.Children) Walk(ch.Object);
    }

    private static UiButton _pressed;
    private static UiSlider _dragging;
    private static UiButton _hovered;

    internal static void Process(Runtime rt)
    {
        var input = rt.Input;
        var hit = HitTest(rt, input.PointerPosition);
        var overButton = hit as UiButton;
        if (_hovered != null && _hovered != overButton) _hovered.Hovered = false;
        _hovered = overButton;
        if (overButton != null) overButton.Hovered = true;

        if (input.PointerPressedThisFrame)
        {
            if (hit is UiButton b && b.Interactable) { _pressed = b; b.Down(); }
            else if (hit is UiSlider sl && sl.Interactable) { _dragging = sl; sl.Dragging = true; }
        }
        if (_dragging != null)
        {
            var r = _dragging.Object.GetComponent<UiRect>().ComputeRect();
            if (r.W > 0) _dragging.Value = (input.PointerPosition.X - r.X) / r.W;
            if (!input.PointerHeld) { _dragging.Dragging = false; _dragging = null; }
        }
        if (input.PointerReleasedThisFrame && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.Up();
            if (hit == b) b.Click();
        }
        else if (_pressed != null && (_pressed.Object == null || _pressed.Object.IsDestroyed || !_pressed.Object.ActiveInHierarchy))
        {
            _pressed.Up();
            _pressed = null;
        }
    }

    internal static void Reset()
    {
        _pressed = null;
        _dragging = null;
        _hovered = null;
    }
}
