namespace Coachline.Ads;

/// <summary>What one video network reported when the SDK started. Immutable.</summary>
public sealed class NetworkStatus
{
    public NetworkStatus(NetworkState state, string? note)
    {
        State = state;
        Note = note ?? "";
    }

    public NetworkState State { get; }

    /// <summary>A human-readable reason, for diagnostics only.</summary>
    public string Note { get; }
}
