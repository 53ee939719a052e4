namespace Coachline.Ads;

/// <summary>What one adapter reported when the SDK finished initialising. Immutable; any thread.</summary>
public sealed class AdapterStatus
{
    public AdapterStatus(AdapterState initializationState, string description)
    {
        InitializationState = initializationState;
        Description = description ?? "";
    }

    /// <summary>0 not ready, 1 ready.</summary>
    public AdapterState InitializationState { get; }

    /// <summary>A human-readable reason, for diagnostics only.</summary>
    public string Description { get; }
}
