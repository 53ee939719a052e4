using Coachline.Engine;

namespace Coachline.Game.View;

/// <summary>
/// A short message on screen that goes away by itself (a purchase the coins do not cover).
/// Shown from a button handler; hides after <see cref="Seconds"/> of unscaled game time. Frame
/// step, main thread.
/// </summary>
public sealed class NoticeToast : Behaviour
{
    public UiText Text;

    /// <summary>How long a message stays up (seconds).</summary>
    public float Seconds = 2.5f;

    private float _left;

    public void Show(string message)
    {
        Text.Text = message;
        _left = Seconds;
        Object.IsActive = true;
    }

    public override void OnFrame()
    {
        _left -= Object.Scene.Runtime.Clock.RealFrameSeconds;
        if (_left <= 0f) Object.IsActive = false;
    }
}
