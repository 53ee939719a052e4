namespace Coachline.Ads.Tests;

/// <summary>Subscribes to all six events of a video and notes, in order, which fired, in which frame and whether on the main thread.</summary>
internal sealed class AdRecorder
{
    private readonly Runtime _runtime;
    private readonly List<(string Event, string Detail, int Frame, bool OnMainThread)> _events = new();

    public AdRecorder(Runtime runtime, VideoAd ad)
    {
        _runtime = runtime;
        ad.Fetched += (_, _) => Note("fetched");
        ad.FetchFailed += (_, e) => Note("fetch failed", e.Message);
        ad.PlaybackStarted += (_, _) => Note("started");
        ad.PlaybackFailed += (_, e) => Note("play failed", e.Message);
        ad.RewardEarned += (_, _) => Note("earned");
        ad.PlaybackEnded += (_, _) => Note("ended");
    }

    public string[] Events => _events.Select(e => e.Event).ToArray();

    public string Detail(string name) => _events.First(e => e.Event == name).Detail;

    /// <summary>The frame (the clock's frame count while it ran) in which the event came.</summary>
    public int Frame(string name) => _events.First(e => e.Event == name).Frame;

    public bool AllOnMainThread => _events.All(e => e.OnMainThread);

    private void Note(string name, string detail = null) => _events.Add((name, detail, _runtime.Clock.FrameCount, _runtime.IsMainThread));
}
