using System.Numerics;
namespace Coachline.Engine;

/// <summary>What the pointer is doing to the UI of one runtime: the pressed button, the dragged slider, the hovered button.</summary>
internal sealed class UiPointerState
{
    public UiButton? Pressed;
    public UiSlider? Dragging;
    public UiButton? Hovered;

    /// <summary>Where the pointer was at the last hit test, while nothing has happened since that needs another.</summary>
    public Vector2? TestedAt;

    public void Reset()
    {
        Pressed = null;
        Dragging = null;
        Hovered = null;
        TestedAt = null;
    }
}
