namespace Coachline.Ads;

/// <summary>Handed to the start callback: every video network by name, in the order the SDK started them.</summary>
public sealed class StartReport
{
    private readonly OrderedDictionary<string, NetworkStatus> _networks;

    internal StartReport(OrderedDictionary<string, NetworkStatus> networks) => _networks = networks;

    /// <summary>Network name to status; enumerates in start order.</summary>
    public IReadOnlyDictionary<string, NetworkStatus> Networks => _networks;
}
