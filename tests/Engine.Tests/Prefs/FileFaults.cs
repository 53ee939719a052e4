namespace Coachline.Engine.Tests.Prefs;

/// <summary>
/// Ways to make a preference file unwritable for a while. Each returns a handle that lifts the
/// fault when disposed. Tests usually run as root, where permission bits stop nothing, so the
/// helpers check that the fault really bites before handing it out.
/// </summary>
internal static class FileFaults
{
    public const string ReadOnlyFolder = "read-only folder";
    public const string FolderIsAFile = "folder replaced by a file";
    public const string ImmutableFiles = "immutable files";

    /// <summary>Stops new files being created in <paramref name="folder"/>: chmod 0555, or chattr +i where chmod is ignored (root).</summary>
    public static IDisposable MakeReadOnly(string folder)
    {
        if (OperatingSystem.IsWindows())
            return ReplaceFolderWithFile(folder);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        UnixFileMode original = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, readOnly);
        if (!CanCreateFileIn(folder))
            return new Lift(() => SetMode(folder, original));
        File.SetUnixFileMode(folder, original);

        if (Chattr("+i", folder) && !CanCreateFileIn(folder))
            return new Lift(() => Chattr("-i", folder));
        Chattr("-i", folder);

        // Neither works here (root without CAP_LINUX_IMMUTABLE): a file where the folder should
        // be blocks creation just the same.
        return ReplaceFolderWithFile(folder);
    }

    /// <summary>Moves <paramref name="folder"/> away (if it exists) and puts a plain file at its path.</summary>
    public static IDisposable ReplaceFolderWithFile(string folder)
    {
        string away = folder + ".away";
        bool existed = Directory.Exists(folder);
        if (existed)
            Directory.Move(folder, away);
        File.WriteAllText(folder, "not a folder");
        return new Lift(() =>
        {
            File.Delete(folder);
            if (existed)
                Directory.Move(away, folder);
        });
    }

    /// <summary>chattr +i on each existing file, so even writes through open handles fail; null where chattr is not allowed.</summary>
    public static IDisposable TryMakeImmutable(params string[] files)
    {
        var done = new List<string>();
        foreach (string file in files.Where(File.Exists))
        {
            if (!Chattr("+i", file))
            {
                done.ForEach(f => Chattr("-i", f));
                return null;
            }
            done.Add(file);
        }
        return new Lift(() => done.ForEach(f => Chattr("-i", f)));
    }

    /// <summary>chmod 0444 on a file, where permission bits bite (not as root); null otherwise.</summary>
    public static IDisposable TryMakeReadOnlyFile(string file)
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            return null;
        UnixFileMode original = File.GetUnixFileMode(file);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        return new Lift(() => SetMode(file, original));
    }

    /// <summary>chmod 0000 on a file, where permission bits bite (not as root); null otherwise.</summary>
    public static IDisposable TryMakeUnreadable(string file)
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            return null;
        UnixFileMode original = File.GetUnixFileMode(file);
        File.SetUnixFileMode(file, UnixFileMode.None);
        return new Lift(() => SetMode(file, original));
    }

    /// <summary>
    /// Another program holding the save's lock the way an SQLite tool in a long transaction would:
    /// <paramref name="readersToo"/> keeps even readers out (a rollback-journal write under way),
    /// otherwise only writers (a WAL write transaction).
    /// </summary>
    public static IDisposable HoldSqliteLock(string dbPath, bool readersToo)
    {
        var connection = PrefsFiles.Connect(dbPath);
        if (readersToo)
        {
            PrefsFiles.Execute(connection, "PRAGMA journal_mode=DELETE");
            PrefsFiles.Execute(connection, "PRAGMA cache_size=1");
            PrefsFiles.Execute(connection, "BEGIN EXCLUSIVE");
            // A write big enough to spill into the file: its journal tells readers that the file
            // cannot be read as it stands.
            PrefsFiles.Execute(connection, "CREATE TABLE scratch (junk BLOB)");
            PrefsFiles.Execute(connection, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 50) INSERT INTO scratch SELECT randomblob(4000) FROM n");
        }
        else
        {
            PrefsFiles.Execute(connection, "BEGIN IMMEDIATE");
        }
        return new Lift(() =>
        {
            PrefsFiles.Execute(connection, "ROLLBACK");
            connection.Dispose();
        });
    }

    /// <summary>A tiny tmpfs mounted on <paramref name="folder"/> (root on Linux only); null where mounting is not allowed.</summary>
    public static SmallDisk TryMountSmallDisk(string folder, int kilobytes)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder) ? new SmallDisk(folder) : null;
    }

    /// <summary>A disk that can be filled to the last block and freed again; unmounted when disposed.</summary>
    internal sealed class SmallDisk(string folder) : IDisposable
    {
        private string Filler => Path.Combine(folder, "filler");

        public void Fill()
        {
            using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write);
            var block = new byte[4096];
            try
            {
                while (true)
                {
                    filler.Write(block);
                    filler.Flush();
                }
            }
            catch (IOException)
            {
                // full
            }
        }

        public void Free() => File.Delete(Filler);

        public void Dispose() => Run("umount", "-l", folder);
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in args)
                start.ArgumentList.Add(arg);
            using Process process = Process.Start(start);
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    public static IDisposable Apply(string fault, string folder, string dbPath) => fault switch
    {
        ReadOnlyFolder => MakeReadOnly(folder),
        FolderIsAFile => ReplaceFolderWithFile(folder),
        ImmutableFiles => TryMakeImmutable(dbPath, dbPath + "-wal"),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
    };

    private static void SetMode(string folder, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, mode);
    }

    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(flag);
            start.ArgumentList.Add(path);
            using Process chattr = Process.Start(start);
            chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false; // not installed
        }
    }

    private sealed class Lift(Action lift) : IDisposable
    {
        private Action _lift = lift;

        public void Dispose()
        {
            _lift?.Invoke();
            _lift = null;
        }
    }
}
