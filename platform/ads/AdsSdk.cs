using System.Globalization;
using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// The rewarded-video SDK stand-in of one running game: starts the house video network, makes
/// <see cref="VideoAd"/>s and times them on the engine's unscaled clock. One instance per
/// <see cref="Runtime"/> (<see cref="Of"/>). Everything runs on the main thread: calls come from
/// it, and callbacks and events are raised on it at the start of the frame in which they fall due.
/// </summary>
public sealed class AdsSdk
{
    /// <summary>The application identifier the SDK publishes for test mode: starts the house network without an account.</summary>
    public const string TestAppId = "coachline-test-app";

    /// <summary>The SDK's published test unit for rewarded videos: always fills, never pays anyone.</summary>
    public const string TestRewardedUnitId = "coachline-test-rewarded";

    /// <summary>Name under which the house video network reports when the SDK starts.</summary>
    public const string HouseNetwork = "coachline-house-videos";

    /// <summary>Longest load or clip the settings may ask for, in seconds; longer ones are cut to this.</summary>
    public const double LongestSeconds = 3600;

    /// <summary>The values the adLoadResult setting takes: a normal load, a failed load, no video to give.</summary>
    public static readonly IReadOnlyList<string> LoadResults = ["ok", "fail", "nofill"];

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private AdsSdk(Runtime runtime) => Runtime = runtime;

    /// <summary>The SDK of a running game, made on first use. Main thread.</summary>
    public static AdsSdk Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new AdsSdk(runtime));
    }

    public Runtime Runtime { get; }

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Started with an application identifier: the house network serves videos. Without one no video loads.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Test switch: while true, <see cref="Start"/> throws before it starts anything, the way a
    /// real SDK does when its native part is missing or misconfigured.
    /// </summary>
    public bool FailStart { get; set; }

    /// <summary>
    /// Test switch: the networks the start report lists, in order, instead of the house network.
    /// Whether videos load still follows the application identifier.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, NetworkState>>? ReportedNetworks { get; set; }

    /// <summary>
    /// Starts the SDK for an application identifier (<see cref="TestAppId"/> in test mode).
    /// Main thread. <paramref name="onComplete"/> runs once, on the main thread at the start of
    /// the next frame, with the state of every network: the house network is ready exactly when
    /// an identifier was given. Throws <see cref="InvalidOperationException"/> while
    /// <see cref="FailStart"/> is set; the callback then never runs.
    /// </summary>
    public void Start(string? applicationId, Action<StartReport>? onComplete)
    {
        if (FailStart) throw new InvalidOperationException("The ad SDK could not start: its native part is not configured.");
        IsStarted = true;
        IsReady = !string.IsNullOrWhiteSpace(applicationId);
        var networks = new OrderedDictionary<string, NetworkStatus>(StringComparer.Ordinal);
        if (ReportedNetworks is { } configured)
        {
            foreach (var (name, state) in configured) networks[name] = new NetworkStatus(state, "configured");
        }
        else if (IsReady)
        {
            networks[HouseNetwork] = new NetworkStatus(NetworkState.Ready, applicationId == TestAppId ? "test mode" : "ready");
        }
        else
        {
            networks[HouseNetwork] = new NetworkStatus(NetworkState.NotReady, "no application identifier was given");
        }
        var report = new StartReport(networks);
        if (onComplete != null) Later(0, () => onComplete(report));
    }

    /// <summary>A new, empty video for an ad unit; <see cref="VideoAd.Fetch"/> loads it. Main thread.</summary>
    public VideoAd CreateVideo(string? unitId) => new(this, unitId);

    /// <summary>Seconds a fetch takes, from the settings, kept between 0 and <see cref="LongestSeconds"/>.</summary>
    internal double FetchSeconds => Clamped("adLoadSeconds", Runtime.App.Settings.AdLoadSeconds);

    /// <summary>Seconds a clip plays, from the settings, kept between 0 and <see cref="LongestSeconds"/>.</summary>
    internal double ClipSeconds => Clamped("adVideoSeconds", Runtime.App.Settings.AdVideoSeconds);

    /// <summary>The adLoadResult setting; a value outside <see cref="LoadResults"/> is refused and loads go as "ok".</summary>
    internal string FetchResult
    {
        get
        {
            string raw = Runtime.App.Settings.AdLoadResult ?? "";
            string value = raw.Trim().ToLowerInvariant();
            if (LoadResults.Contains(value)) return value;
            WarnOnce("adLoadResult=" + raw, $"Ad setting adLoadResult \"{raw}\" refused: it must be one of {string.Join(", ", LoadResults)}; loading as \"ok\".");
            return "ok";
        }
    }

    internal bool Offline => Runtime.App.Reachability == NetworkReachability.NotReachable;

    /// <summary>Runs work on the main thread at the start of the frame <paramref name="seconds"/> of unscaled time from now.</summary>
    internal void Later(double seconds, Action work) => Runtime.Dispatcher.PostAfter(seconds, work);

    private double Clamped(string name, double seconds)
    {
        if (seconds >= 0 && seconds <= LongestSeconds) return seconds;
        double used = seconds > LongestSeconds ? LongestSeconds : 0;
        string shown = seconds.ToString("R", CultureInfo.InvariantCulture);
        WarnOnce(name + "=" + shown, $"Ad setting {name} {shown} is outside 0 to {LongestSeconds.ToString(CultureInfo.InvariantCulture)} seconds; using {used.ToString(CultureInfo.InvariantCulture)}.");
        return used;
    }

    // One line per bad value, not one per load.
    private void WarnOnce(string key, string line)
    {
        if (_warned.Add(key)) Log.Line(line);
    }
}
