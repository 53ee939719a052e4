namespace Coachline.Ads;

/// <summary>Arguments of the failed-to-load and failed-to-show events: why it failed, for the log.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message ?? "";

    public string Message { get; }
}
