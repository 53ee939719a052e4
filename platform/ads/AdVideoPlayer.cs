using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// Plays one video on the overlay: counts the clip down on unscaled time (so neither the game's
/// time scale nor its pause stretches it), ends it with the reward, or early through the close
/// button. Lives on the overlay's root object, which survives scene loads. Main thread.
/// </summary>
internal sealed class AdVideoPlayer : Behaviour
{
    public const string OverlayName = "AdOverlay";

    private AdOverlay _view;
    private Action<bool> _finished;
    private double _length;
    private double _elapsed;
    private bool _over;

    /// <summary>Builds the overlay in the running game and starts the clip. <paramref name="finished"/> gets true when it played to the end.</summary>
    public static AdVideoPlayer Open(Runtime runtime, double seconds, Action<bool> finished)
    {
        var root = runtime.Scene.Create(OverlayName);
        // Marked before anything is added so every part is created where the overlay lives.
        runtime.MarkSurvivesLoads(root);
        var view = AdOverlay.Build(root);
        var player = root.Attach<AdVideoPlayer>();
        player._view = view;
        player._length = seconds;
        player._finished = finished;
        view.CloseButton.OnClick.Add(player.CloseEarly);
        view.Show(0, seconds);
        return player;
    }

    public override void OnFrame()
    {
        if (_over) return;
        _elapsed += Object.Scene.Runtime.Clock.RealFrameSeconds;
        if (_elapsed >= _length)
        {
            End(true);
            return;
        }
        _view.Show(_elapsed, _length);
    }

    /// <summary>The close button: the clip stops here and earns nothing.</summary>
    public void CloseEarly()
    {
        if (!_over) End(false);
    }

    /// <summary>Removes the overlay without reporting anything (the ad was released).</summary>
    public void Abort()
    {
        if (_over) return;
        _over = true;
        Destroy(Object);
    }

    private void End(bool earned)
    {
        _over = true;
        Destroy(Object);
        _finished?.Invoke(earned);
    }
}
