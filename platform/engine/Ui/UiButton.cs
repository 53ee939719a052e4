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
    public string? Action { get; set; }

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledColor : Pressed ? PressedColor : Hovered ? HoverColor : NormalColor;

    /// <summary>Presses the button as a pointer would (main thread). False (and no action) when inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        Run(OnClick);
        return true;
    }

    /// <summary>
    /// A whole tap from code (scripts, autoplay): pointer down, pointer up, then the click, as a
    /// pointer pressing and releasing over the button would. False when inactive or not interactable.
    /// </summary>
    public bool Tap()
    {
        if (!IsLive || !Interactable) return false;
        Down();
        Up();
        return Click();
    }

    internal void Down()
    {
        Pressed = true;
        Run(OnPointerDown);
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerHandler h) Guarded(h.OnPointerDown);
    }

    internal void Up()
    {
        Pressed = false;
        Run(OnPointerUp);
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerHandler h) Guarded(h.OnPointerUp);
    }

    // A copy: an action may add or remove actions of this button.
    private void Run(List<Action> actions)
    {
        if (actions.Count == 0) return;
        foreach (var a in actions.ToArray()) Guarded(a);
    }

    // One failing handler must not take the loop down, nor keep the others from running.
    private void Guarded(Action a)
    {
        var rt = Runtime.Current;
        if (rt == null || rt.RethrowExceptions) { a(); return; }
        try { a(); }
        catch (Exception e) { Log.Line($"Exception in button {Object?.Name}: {e.GetType().Name}: {e.Message}"); }
    }
}
