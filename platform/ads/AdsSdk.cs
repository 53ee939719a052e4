using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// Entry point of the rewarded-video SDK stand-in. Calls come from the main thread; callbacks
/// and ad events arrive on worker threads, so callers hand them over to their own thread.
/// </summary>
public static class AdsSdk
{
    /// <summary>The SDK's published test unit for rewarded videos: always fills, never pays out.</summary>
    public const string TestRewardedUnitId = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Name under which the stand-in's own ad network reports in the initialisation status.</summary>
    public const string StandInAdapterName = "Coachline.Ads.StandInNetwork";

    private static readonly EventChannel InitCallbacks = new();

    /// <summary>Test and tool switches (process-wide, like the SDK itself).</summary>
    public static AdsSdkOptions Options { get; } = new();

    /// <summary>
    /// Starts the SDK for an application identifier. Main thread. <paramref name="onComplete"/>
    /// runs once on a worker thread with the state of every adapter; a blank identifier leaves
    /// the stand-in's network not ready. Throws <see cref="InvalidOperationException"/> when
    /// <see cref="AdsSdkOptions.FailInitialization"/> is set; the callback then never runs.
    /// </summary>
    public static void Initialize(string applicationId, Action<InitializationStatus> onComplete)
    {
        if (Options.FailInitialization) throw new InvalidOperationException("The ad SDK could not start: its native part is not configured.");
        var adapters = new OrderedDictionary<string, AdapterStatus>(StringComparer.Ordinal);
        if (Options.Adapters is { } configured)
        {
            foreach (var (name, state) in configured) adapters[name] = new AdapterStatus(state, "configured");
        }
        else if (string.IsNullOrWhiteSpace(applicationId))
        {
            adapters[StandInAdapterName] = new AdapterStatus(AdapterState.NotReady, "no application identifier was given");
        }
        else
        {
            adapters[StandInAdapterName] = new AdapterStatus(AdapterState.Ready, "ready");
        }
        var status = new InitializationStatus(adapters);
        if (onComplete != null) InitCallbacks.Post(() => onComplete(status));
    }

    /// <summary>
    /// Blocks until every event and callback posted so far has been delivered (held loads
    /// included). Any thread but a delivering one. False when the timeout ran out first.
    /// </summary>
    public static bool WaitForIdle(TimeSpan timeout) => SdkWork.WaitForIdle(timeout);
}
