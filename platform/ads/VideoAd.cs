namespace Coachline.Ads;

/// <summary>
/// One rewarded video for an ad unit: fetch it, ask whether it is ready, play it once. Made by
/// <see cref="AdsSdk.CreateVideo"/>. Main thread only: its six events are raised on the main
/// thread at the start of the frame in which they fall due, in the order they happened. A fetch
/// takes the adLoadSeconds setting and a clip the adVideoSeconds setting, both in unscaled
/// seconds; adLoadResult decides how fetches end.
/// </summary>
public sealed class VideoAd
{
    private enum Phase { New, Fetching, Ready, Playing, Played, Failed }

    private readonly AdsSdk _sdk;
    private Phase _phase = Phase.New;
    private bool _released;
    // Bumped when a clip ends early, so that its timed end no longer counts.
    private int _clip;
    private AdVideoPlayer? _player;

    internal VideoAd(AdsSdk sdk, string? unitId)
    {
        _sdk = sdk;
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }

    /// <summary>A video has come in and can be played.</summary>
    public event EventHandler<EventArgs>? Fetched;
    /// <summary>No video came; the message says why.</summary>
    public event EventHandler<AdProblem>? FetchFailed;
    /// <summary>The clip went full screen.</summary>
    public event EventHandler<EventArgs>? PlaybackStarted;
    /// <summary>The clip could not be played; the message says why.</summary>
    public event EventHandler<AdProblem>? PlaybackFailed;
    /// <summary>The clip played to its end; comes just before <see cref="PlaybackEnded"/>.</summary>
    public event EventHandler<VideoReward>? RewardEarned;
    /// <summary>The clip left the screen, watched to the end or closed early.</summary>
    public event EventHandler<EventArgs>? PlaybackEnded;

    /// <summary>True only when a video has come in and can be played now.</summary>
    public bool IsReady => !_released && _phase == Phase.Ready;

    /// <summary>True while the clip is on screen.</summary>
    public bool IsPlaying => !_released && _phase == Phase.Playing;

    /// <summary>Starts fetching. Main thread. The outcome arrives as <see cref="Fetched"/> or <see cref="FetchFailed"/>.</summary>
    public void Fetch(VideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_released) return;
        if (_phase is Phase.Fetching or Phase.Playing)
        {
            Raise(() => FetchFailed?.Invoke(this, new AdProblem(_phase == Phase.Fetching ? "Busy: the video is already being fetched." : "Busy: the video is playing.")));
            return;
        }

        string? problem = FetchProblem();
        _phase = Phase.Fetching;
        _sdk.Later(_sdk.FetchSeconds, () =>
        {
            if (_released) return;
            if (problem == null)
            {
                _phase = Phase.Ready;
                Fetched?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                _phase = Phase.Failed;
                FetchFailed?.Invoke(this, new AdProblem(problem));
            }
        });
    }

    /// <summary>
    /// Main thread. Plays the fetched clip full screen over the game, on its own UI that survives
    /// scene loads and covers every canvas; a video plays once.
    /// </summary>
    public void Play()
    {
        if (_released) return;
        if (_phase != Phase.Ready)
        {
            string why = _phase == Phase.Played ? "Used: the video has already been played." : "Not ready: no video has come in yet.";
            Raise(() => PlaybackFailed?.Invoke(this, new AdProblem(why)));
            return;
        }

        _phase = Phase.Playing;
        Raise(() => PlaybackStarted?.Invoke(this, EventArgs.Empty));
        double seconds = _sdk.ClipSeconds;
        int clip = ++_clip;
        if (seconds > 0) _player = AdVideoPlayer.Open(_sdk.Runtime, seconds, CloseEarly);
        _sdk.Later(seconds, () =>
        {
            if (clip == _clip) End(earned: true);
        });
    }

    /// <summary>
    /// Releases the video: none of its events is raised from now on, and a clip it is playing
    /// leaves the screen. Main thread.
    /// </summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        _player?.Close();
        _player = null;
        Fetched = null;
        FetchFailed = null;
        PlaybackStarted = null;
        PlaybackFailed = null;
        RewardEarned = null;
        PlaybackEnded = null;
    }

    private string? FetchProblem()
    {
        if (string.IsNullOrWhiteSpace(UnitId)) return "Bad request: no ad unit identifier was given.";
        if (_sdk.Offline) return "Offline: the device has no network.";
        if (!_sdk.IsReady)
            return _sdk.IsStarted ? "Not ready: the SDK was started without an application identifier." : "Not ready: the SDK has not been started.";
        return _sdk.FetchResult switch
        {
            "fail" => "Server error: the video server sent a broken answer.",
            "nofill" => "No video: nothing is on offer for this request.",
            _ => null,
        };
    }

    // The close button on the overlay: the clip stops here and earns nothing.
    private void CloseEarly()
    {
        if (_phase != Phase.Playing || _released) return;
        _clip++;
        End(earned: false);
    }

    private void End(bool earned)
    {
        if (_released) return;
        _phase = Phase.Played;
        _player?.Close();
        _player = null;
        if (earned) RewardEarned?.Invoke(this, new VideoReward("coins", 1));
        // Released by a reward handler: the ended event goes with the rest.
        if (!_released) PlaybackEnded?.Invoke(this, EventArgs.Empty);
    }

    private void Raise(Action raise) => _sdk.Later(0, () =>
    {
        if (!_released) raise();
    });
}
