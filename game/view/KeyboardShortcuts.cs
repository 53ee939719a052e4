using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.View;

/// <summary>
/// Keyboard shortcuts for the driving HUD: H sounds the horn, L switches the headlights, E steps
/// out of the coach and back in, Escape or P pauses and resumes (the letters as the player binds
/// them; on foot Escape frees the mouse instead of pausing).
/// Each presses the on-screen button, so a key does only what its button could do at that moment
/// (nothing while the button is hidden). Runs every frame on the main thread.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public UiButton Horn;
    public UiButton Pause;
    public UiButton Resume;

    /// <summary>The headlight switch on the HUD.</summary>
    public UiButton Lights;

    /// <summary>The step-out and back-in button, and the walk-around it works.</summary>
    public UiButton StepOut;
    public WalkAroundView OnFoot;

    private Key _horn = Key.H, _pause = Key.P, _lights = Key.L, _walk = Key.E;

    /// <summary>Reads the player's key bindings (scene start, and after the options change them).</summary>
    public void ReadBindings(GameOptions options)
    {
        _horn = options.KeyFor(DriveAction.Horn);
        _pause = options.KeyFor(DriveAction.Pause);
        _lights = options.KeyFor(DriveAction.Headlights);
        _walk = options.KeyFor(DriveAction.WalkAround);
        if (OnFoot != null) OnFoot.Key = _walk;
    }

    public override void OnStart() => ReadBindings(new GameOptions(Object.Scene.Runtime.Prefs));

    /// <summary>While the options dialog is open its key buttons own the keyboard.</summary>
    public OptionsPanel Options;

    public override void OnFrame()
    {
        if (Options != null && Options.Object.IsActiveInTree) return;
        if (Pressed(_horn)) Horn?.Tap();
        if (Pressed(_lights)) Lights?.Tap();
        if (Pressed(_walk)) StepOut?.Tap();
        bool escape = Input.WentDown(Key.Escape) && !(OnFoot != null && OnFoot.TakesEscape);
        if (escape || Pressed(_pause))
        {
            if (Resume != null && Resume.IsLive) Resume.Tap();
            else Pause?.Tap();
        }
    }

    private static bool Pressed(Key k) => k != Key.None && Input.WentDown(k);
}
