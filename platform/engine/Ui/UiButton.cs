namespace Coachline.Engine;

/// <summary>
/// A pressable UI element. Click actions run on the main thread when the pointer is released over
/// the button it went down on, if the button is active and interactable.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;
    public List<Action> OnClick { get; } = new();
    public List<Action> OnPointerDown { get; } = new();
    public List<Action> OnPointerUp { get; } = new();
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.9f, 0.95f, 1f);
    public Color PressedColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Name of the handler it calls, for scripts and tools.</summary>
    public string Action { get; set; }

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledColor : Pressed ? PressedColor : Hovered ? HoverColor : NormalColor;

    /// <summary>Presses the button as a pointer would. False (and no action) when inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        var rt = Runtime.Current;
        foreach (var a in OnClick.ToArray())
        {
            if (rt == null || rt.RethrowExceptions) a();
            else
            {
                try { a(); }
                catch (Exception e) { Log.Line($"Exception in button {Object.Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        return true;
    }

    internal void Down()
    {
        Pressed = true;
        foreach (var a in OnPointerDown.ToArray()) a();
        foreach (var c in Object.Components) if (c is IPointerHandler h) h.OnPointerDown();
    }

    internal void Up()
    {
        Pressed = false;
        foreach (var a in OnPointerUp.ToArray()) a();
        foreach (var c in Object.Components) if (c is IPointerHandler h) h.OnPointerUp();
    }
}
