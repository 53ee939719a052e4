namespace Coachline.Ads;

/// <summary>
/// Handed to the initialisation callback on a worker thread: every adapter by name, in the order
/// the SDK started them.
/// </summary>
public sealed class InitializationStatus
{
    private readonly OrderedDictionary<string, AdapterStatus> _adapters;

    internal InitializationStatus(OrderedDictionary<string, AdapterStatus> adapters) => _adapters = adapters;

    /// <summary>Adapter name to status; enumerates in start order.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap => _adapters;
}
