using System.ComponentModel;
using System.Diagnostics;

namespace Coachline.Desktop.Ui;

/// <summary>Finds a TrueType font file on the system through fontconfig's fc-match. Start-up only.</summary>
internal static class FontLocator
{
    /// <summary>The file fc-match picks for a pattern, or null (no fontconfig, no such font, not TrueType/OpenType).</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var outputTask = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            string path = outputTask.Result.Trim();
            return Usable(path) ? path : null;
        }
        catch (Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
        catch (IOException) { return null; }
    }

    // raylib loads TrueType and OpenType files only (not collections).
    internal static bool Usable(string path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
