using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// Shows one clip on the overlay while it plays: poses it from the unscaled clock (so neither
/// the game's time scale nor its pause stretches it) and offers the close button. The clip's
/// end is timed by its <see cref="VideoAd"/>. Lives on the overlay's root object, which survives
/// scene loads. Main thread.
/// </summary>
internal sealed class AdVideoPlayer : Behaviour
{
    public const string OverlayName = "AdOverlay";

    private AdOverlay? _view;
    private Action? _closeEarly;
    private double _startedAt;
    private double _length;
    private bool _closed;

    /// <summary>Builds the overlay in the running game; <paramref name="closeEarly"/> runs when the player closes it.</summary>
    public static AdVideoPlayer Open(Runtime runtime, double seconds, Action closeEarly)
    {
        var root = runtime.Scene.Create(OverlayName);
        // Marked before anything is added so every part is created where the overlay lives.
        runtime.MarkSurvivesLoads(root);
        var view = AdOverlay.Build(root);
        var player = root.Attach<AdVideoPlayer>();
        player._view = view;
        player._length = seconds;
        player._startedAt = runtime.Clock.UnscaledTime;
        player._closeEarly = closeEarly;
        view.CloseButton.OnClick.Add(player.CloseEarly);
        view.Show(0, seconds);
        return player;
    }

    public override void OnFrame()
    {
        if (!_closed) _view?.Show(Object.Scene.Runtime.Clock.UnscaledTime - _startedAt, _length);
    }

    /// <summary>The close button.</summary>
    public void CloseEarly()
    {
        if (!_closed) _closeEarly?.Invoke();
    }

    /// <summary>Takes the overlay off the screen (at the end of this frame).</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(Object);
    }
}
