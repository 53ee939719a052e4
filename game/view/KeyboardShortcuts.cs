using Coachline.Engine;

namespace Coachline.Game.View;

/// <summary>
/// Keyboard shortcuts for the driving HUD: H sounds the horn, Escape or P pauses and resumes.
/// Each presses the on-screen button, so a key does only what its button could do at that moment
/// (nothing while the button is hidden). Runs every frame on the main thread.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public UiButton Horn;
    public UiButton Pause;
    public UiButton Resume;

    public override void OnFrame()
    {
        if (Input.WentDown(Key.H)) Horn?.Tap();
        if (Input.WentDown(Key.Escape) || Input.WentDown(Key.P))
        {
            if (Resume != null && Resume.IsLive) Resume.Tap();
            else Pause?.Tap();
        }
    }
}
