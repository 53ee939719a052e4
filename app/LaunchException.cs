namespace Coachline.App;

/// <summary>A start-up problem reported as one line with an exit code.</summary>
public sealed class LaunchException : Exception
{
    public LaunchException(string message, int exitCode = 2) : base(message) => ExitCode = exitCode;
    public int ExitCode { get; }
}
