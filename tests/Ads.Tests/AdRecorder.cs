namespace Coachline.Ads.Tests;

/// <summary>Subscribes to all six events of an ad and notes, in order, which fired and on which thread.</summary>
internal sealed class AdRecorder
{
    private readonly Runtime _runtime;
    private readonly List<(string Event, string Detail, bool OnMainThread)> _events = new();

    public AdRecorder(Runtime runtime, RewardedAd ad)
    {
        _runtime = runtime;
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.OnAdFailedToLoad += (_, e) => Note("failed to load", e.Message);
        ad.OnAdOpening += (_, _) => Note("opening");
        ad.OnAdFailedToShow += (_, e) => Note("failed to show", e.Message);
        ad.OnUserEarnedReward += (_, _) => Note("earned reward");
        ad.OnAdClosed += (_, _) => Note("closed");
    }

    public string[] Events
    {
        get { lock (_events) return _events.Select(e => e.Event).ToArray(); }
    }

    public string Detail(string name)
    {
        lock (_events) return _events.First(e => e.Event == name).Detail;
    }

    public bool AnyOnMainThread
    {
        get { lock (_events) return _events.Any(e => e.OnMainThread); }
    }

    private void Note(string name, string detail = null)
    {
        lock (_events) _events.Add((name, detail, _runtime.IsMainThread));
    }
}
