using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// One rewarded video for an ad unit: load it, ask whether it is loaded, show it once. Methods
/// are for the main thread; the six events are raised on worker threads, in order. Load time,
/// video length and load failures come from the running game's settings.
/// </summary>
public sealed class RewardedAd
{
    private enum Phase { New, Loading, Loaded, Showing, Shown, Failed }

    private readonly EventChannel _events = new();
    private readonly Runtime _runtime;
    private volatile Phase _phase = Phase.New;
    private volatile bool _destroyed;
    private AdVideoPlayer _player;

    /// <summary>Main thread, while a game runs: the ad belongs to that game's runtime.</summary>
    public RewardedAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        _runtime = Runtime.Current;
    }

    public string AdUnitId { get; }

    /// <summary>A video is ready to be shown (worker thread).</summary>
    public event EventHandler<EventArgs> OnAdLoaded;
    /// <summary>No video could be loaded; the message says why (worker thread).</summary>
    public event EventHandler<AdErrorEventArgs> OnAdFailedToLoad;
    /// <summary>The video went full screen (worker thread).</summary>
    public event EventHandler<EventArgs> OnAdOpening;
    /// <summary>The video could not be shown; the message says why (worker thread).</summary>
    public event EventHandler<AdErrorEventArgs> OnAdFailedToShow;
    /// <summary>The video played to its end (worker thread); comes before the closed event.</summary>
    public event EventHandler<Reward> OnUserEarnedReward;
    /// <summary>The video left the screen, watched or not (worker thread).</summary>
    public event EventHandler<EventArgs> OnAdClosed;

    /// <summary>Starts loading. Main thread. The outcome arrives as the loaded or the failed-to-load event.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        if (_phase is Phase.Loading or Phase.Showing)
        {
            RaiseLater(OnFailedToLoadRaiser(_phase == Phase.Loading ? "The ad is already loading." : "The ad is being shown."));
            return;
        }

        var settings = Settings;
        string error = LoadError(settings);
        var delay = Options.Immediate ? TimeSpan.Zero : Seconds(settings.AdLoadSeconds);
        _phase = Phase.Loading;
        _events.Post(() =>
        {
            if (_destroyed) return;
            if (error == null)
            {
                _phase = Phase.Loaded;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                _phase = Phase.Failed;
                OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
            }
        }, delay, Options.CurrentLoadGate);
    }

    /// <summary>True only when a video is loaded and can be shown now (any thread).</summary>
    public bool IsLoaded() => !_destroyed && _phase == Phase.Loaded;

    /// <summary>
    /// Main thread. Plays the loaded video full screen over the game, on its own UI that
    /// survives scene loads; a video can be shown once.
    /// </summary>
    public void Show()
    {
        if (_destroyed) return;
        if (_phase != Phase.Loaded)
        {
            RaiseLater(OnFailedToShowRaiser(_phase == Phase.Shown ? "The ad has already been shown." : "The ad is not ready to be shown."));
            return;
        }

        _phase = Phase.Showing;
        RaiseLater(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        double seconds = Options.Immediate || _runtime == null ? 0 : Settings.AdVideoSeconds;
        if (!(seconds > 0))
        {
            Finish(true);
            return;
        }
        _player = AdVideoPlayer.Open(_runtime, seconds, Finish);
    }

    /// <summary>
    /// Releases the ad: no event of it is raised from now on, and a video it is playing
    /// disappears. Main thread.
    /// </summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _player?.Abort();
        _player = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnUserEarnedReward = null;
        OnAdClosed = null;
    }

    private static AdsSdkOptions Options => AdsSdk.Options;

    private Settings Settings => _runtime?.App.Settings ?? new Settings();

    private string LoadError(Settings settings)
    {
        if (string.IsNullOrWhiteSpace(AdUnitId)) return "Invalid request: no ad unit identifier was given.";
        if (_runtime != null && _runtime.App.Reachability == NetworkReachability.NotReachable)
            return "Network error: the device is offline.";
        return (settings.AdLoadResult ?? "").Trim().ToLowerInvariant() switch
        {
            "fail" => "Internal error: the ad server sent an invalid response.",
            "nofill" => "No fill: no ad is available for this request.",
            _ => null,
        };
    }

    private static TimeSpan Seconds(double s) => s > 0 && double.IsFinite(s) ? TimeSpan.FromSeconds(s) : TimeSpan.Zero;

    // Main thread: the player's clip ended (earned) or was closed early.
    private void Finish(bool earned)
    {
        _player = null;
        if (_destroyed) return;
        _phase = Phase.Shown;
        if (earned) RaiseLater(() => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1)));
        RaiseLater(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void RaiseLater(Action raise) => _events.Post(() =>
    {
        if (!_destroyed) raise();
    });

    private Action OnFailedToLoadRaiser(string message) => () => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));

    private Action OnFailedToShowRaiser(string message) => () => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message));
}
