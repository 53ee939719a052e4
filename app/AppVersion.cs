using System.Reflection;

namespace Coachline.App;

/// <summary>
/// The game's version as the build stamped it: the project's version, and the commit it was built
/// from when the build knew it (the informational version then reads "0.1.0+SHA").
/// </summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>"0.1.0", or "0.1.0 (commit 0123456789ab)".</summary>
    public static string Text => Describe(Informational);

    /// <summary>What --version prints and the log starts with.</summary>
    public static string Line => $"Coachline {Text}";

    /// <summary>Turns an informational version into the shown text; the commit is cut to 12 digits.</summary>
    public static string Describe(string informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown version";
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        string version = informational[..plus], commit = informational[(plus + 1)..];
        if (commit.Length == 0) return version;
        return $"{version} (commit {(commit.Length > 12 ? commit[..12] : commit)})";
    }
}
