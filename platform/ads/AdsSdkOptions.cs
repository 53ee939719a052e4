namespace Coachline.Ads;

/// <summary>
/// Switches of the stand-in that tests and tools flip; the game itself never touches them.
/// Read by the SDK on the main thread when a load or show starts; safe to set from any thread.
/// </summary>
public sealed class AdsSdkOptions
{
    private readonly object _lock = new();
    private TaskCompletionSource _loadGate = Completed();
    private volatile bool _immediate;
    private volatile IReadOnlyList<KeyValuePair<string, AdapterState>> _adapters;
    private volatile bool _failInitialization;

    /// <summary>
    /// Loads answer and videos finish as soon as a worker thread gets to them, whatever the
    /// settings say (the same as settings of 0 seconds). Events still arrive on a worker thread.
    /// </summary>
    public bool Immediate { get => _immediate; set => _immediate = value; }

    /// <summary>
    /// While true, loads started from now on stay pending; setting it back to false lets them
    /// finish. Lets a test look at an ad that is still loading.
    /// </summary>
    public bool HoldLoads
    {
        get { lock (_lock) return !_loadGate.Task.IsCompleted; }
        set
        {
            lock (_lock)
            {
                if (value && _loadGate.Task.IsCompleted) _loadGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                else if (!value) _loadGate.TrySetResult();
            }
        }
    }

    /// <summary>
    /// The adapters the initialisation callback reports, in order; null reports the stand-in's
    /// own network, ready when an application identifier was given.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get => _adapters; set => _adapters = value; }

    /// <summary>
    /// While true, <see cref="AdsSdk.Initialize"/> throws before it starts anything, the way a
    /// real SDK does when its native part is missing or misconfigured.
    /// </summary>
    public bool FailInitialization { get => _failInitialization; set => _failInitialization = value; }

    /// <summary>Back to the shipped behaviour: timings from the settings, loads not held, built-in adapters, initialisation that works.</summary>
    public void Reset()
    {
        Immediate = false;
        HoldLoads = false;
        Adapters = null;
        FailInitialization = false;
    }

    internal Task CurrentLoadGate
    {
        get { lock (_lock) return _loadGate.Task; }
    }

    private static TaskCompletionSource Completed()
    {
        var tcs = new TaskCompletionSource();
        tcs.SetResult();
        return tcs;
    }
}
