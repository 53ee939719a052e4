using System.Globalization;

namespace Coachline.Engine;

/// <summary>
/// Moves a damaged preference file and its SQLite sidecars out of the way so a fresh file can be
/// created at the same path, while the old bytes stay around for anyone who wants to look at them.
/// </summary>
internal static class DamagedFileMover
{
    // A stale -wal next to a fresh database would be replayed into it, so every sidecar travels
    // with the file it belongs to.
    private static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    /// <summary>Moves the file at <paramref name="path"/> and its sidecars aside; returns the new path.</summary>
    public static string MoveAside(string path, DateTime now, string infix = ".corrupt-")
    {
        string aside = UniqueName(path + infix, now);
        if (File.Exists(path))
            File.Move(path, aside);

        foreach (string sidecar in Sidecars)
        {
            if (File.Exists(path + sidecar))
                File.Move(path + sidecar, aside + sidecar);
        }
        return aside;
    }

    private static string UniqueName(string stem, DateTime now)
    {
        stem += now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; IsTaken(candidate); n++)
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    private static bool IsTaken(string candidate)
    {
        if (File.Exists(candidate) || Directory.Exists(candidate))
            return true;
        foreach (string sidecar in Sidecars)
        {
            if (File.Exists(candidate + sidecar))
                return true;
        }
        return false;
    }
}
