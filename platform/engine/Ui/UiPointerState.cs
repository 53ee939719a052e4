namespace Coachline.Engine;

/// <summary>What the pointer is doing to the UI of one runtime: the pressed button, the dragged slider, the hovered button.</summary>
internal sealed class UiPointerState
{
    public UiButton? Pressed;
    public UiSlider? Dragging;
    public UiButton? Hovered;

    public void Reset()
    {
        Pressed = null;
        Dragging = null;
        Hovered = null;
    }
}
