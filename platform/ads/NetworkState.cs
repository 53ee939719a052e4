namespace Coachline.Ads;

/// <summary>Whether a video network can serve once the SDK has started (0 not ready, 1 ready).</summary>
public enum NetworkState
{
    NotReady = 0,
    Ready = 1,
}
