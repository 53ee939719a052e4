namespace Coachline.Ads;

/// <summary>Arguments of the fetch-failed and playback-failed events: why, in one line, for the log.</summary>
public sealed class AdProblem : EventArgs
{
    public AdProblem(string? message) => Message = message ?? "";

    public string Message { get; }
}
