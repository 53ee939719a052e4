namespace Coachline.Desktop.Capture;

/// <summary>Where screenshots go and what they are called.</summary>
internal static class ScreenshotPaths
{
    /// <summary>$XDG_PICTURES_DIR (when absolute) or ~/Pictures, then a "Coachline" folder; null without a home.</summary>
    public static string? PicturesFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Coachline");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, "Pictures", "Coachline");
    }

    /// <summary>A file name for a screenshot taken at a local time; a counter keeps it from overwriting another.</summary>
    public static string Timestamped(string folder, DateTime local, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        string stem = $"coachline-{local:yyyy-MM-dd_HH-mm-ss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; exists(path) && i < 1000; i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    /// <summary>The file for a screenshot asked for after a numbered frame.</summary>
    public static string ForFrame(string folder, int frame) => Path.Combine(folder, $"frame-{frame:D6}.png");
}
