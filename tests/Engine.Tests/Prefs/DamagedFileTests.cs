/*
 * Checks what PreferenceStore.Open does with a file it cannot use. The tests put a bad file in
 * place, through Damage or inline, open the store on it and compare the disk with what was there
 * before. Two outcomes are kept apart: a damaged save of the store's own is renamed to a
 * prefs.db.corrupt-* name and an empty store takes its place, while anything else raises
 * PreferenceFileRefusedException and is left as found. The naming of moved files is tested on
 * DamagedFileMover directly, with a fixed time.
 */
namespace Coachline.Engine.Tests.Prefs;

public sealed class DamagedFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("truncated database")]
    [InlineData("header then noise")]
    [InlineData("empty file of ours with a log beside it")]
    public void Damaged_save_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        string path = _temp.DbPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        byte[] damagedBytes = Damage(damage, path);

        var log = new List<string>();
        using (PreferenceStore store = PreferenceStore.Open(path, log.Add))
        {
            Assert.Empty(store.Snapshot());
            string line = Assert.Single(log);
            // The pattern also matches the -wal and -shm files that move along with the database,
            // so these are filtered out before exactly one main file is demanded.
            string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path), "prefs.db.corrupt-*"),
                f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Contains(path, line);
            Assert.Contains(aside, line);
            Assert.Equal(damagedBytes, File.ReadAllBytes(aside));

            // A write, a flush and a reopen show that the replacement at the old path is a working
            // save, not just an empty object in memory.
            store.SetInt("Fresh", 7);
            Assert.True(store.Flush());
        }

        // Cleared so that the later check covers the reopen alone: the new file must load without
        // a single message.
        log.Clear();
        using (PreferenceStore reopened = PreferenceStore.Open(path, log.Add))
            Assert.Equal(7, reopened.GetInt("Fresh"));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("garbage text")]
    [InlineData("zeroed bytes")]
    [InlineData("random bytes")]
    [InlineData("empty file")]
    [InlineData("folder in its place")]
    [InlineData("another program's tables")]
    [InlineData("unexpected columns")]
    [InlineData("fifo")]
    [InlineData("device")]
    public void What_is_not_a_save_of_ours_is_refused_and_left_exactly_as_it_was(string thing)
    {
        string path = _temp.DbPath();
        string folder = Path.GetDirectoryName(path);
        Directory.CreateDirectory(folder);
        // The device lies outside the temp folder, so the folder listing stays empty for this case
        // and only shows that nothing was created there.
        if (thing == "device")
            path = "/dev/null";
        else if (thing == "fifo")
        {
            if (!MakeFifo(path))
                return; // no mkfifo here
        }
        else
            Damage(thing, path);
        string[] before = Listing(folder);
        // Reading a fifo would block until something opened it for writing, so its bytes are not
        // compared. A folder gives null as well, because File.Exists is false for it.
        byte[] bytes = File.Exists(path) && thing is not ("fifo" or "device") ? File.ReadAllBytes(path) : null;

        var log = new List<string>();
        var refused = Assert.Throws<PreferenceFileRefusedException>(() => PreferenceStore.Open(path, log.Add));

        Assert.Contains(path, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Empty(log);
        // Comparing names catches a lock, log or moved copy that a refused open might leave beside
        // the file.
        Assert.Equal(before, Listing(folder));
        if (bytes != null)
            Assert.Equal(bytes, File.ReadAllBytes(path));
        // The listing covers only the temp folder, so a lock file made next to the device needs
        // its own check.
        Assert.False(File.Exists("/dev/null.lock"));
    }

    [Fact]
    public void Wal_of_the_damaged_file_moves_with_it_instead_of_being_replayed_into_the_new_one()
    {
        string donor = _temp.DbPath("donor");
        string path = _temp.DbPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        // The log comes from a separate donor save, so it is a valid one with a real row in it. If
        // it stayed beside the new database, SQLite could replay it and Volume=80 would turn up in
        // a store that must be empty.
        byte[] wal = PrefsFiles.LiveLog(donor, ("Volume", 80));
        File.WriteAllBytes(path, Array.Empty<byte>());
        File.WriteAllBytes(path + "-wal", wal);
        File.WriteAllBytes(path + ".lock", Array.Empty<byte>()); // an earlier run of ours made it

        var log = new List<string>();
        using (PreferenceStore store = PreferenceStore.Open(path, log.Add))
        {
            Assert.Single(log);
            Assert.Empty(store.Snapshot());
            string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path), "prefs.db.corrupt-*"),
                f => !f.EndsWith("-wal", StringComparison.Ordinal));
            // The log has to carry the moved file's name plus -wal, since SQLite finds a log only
            // by that name.
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        }
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_copy()
    {
        string path = Path.Combine(_temp.Path, "prefs.db");
        // One fixed time for all three moves forces a name clash. The first gets the plain time
        // stamp, the second finds it taken and gets -2, the third gets -3.
        var now = new DateTime(2026, 12, 23, 7, 56, 12);
        var asides = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "copy " + i);
            asides.Add(DamagedFileMover.MoveAside(path, now));
        }

        Assert.Equal(new[] { path + ".corrupt-20261223-075612", path + ".corrupt-20261223-075612-2", path + ".corrupt-20261223-075612-3" }, asides);
        for (int i = 0; i < 3; i++)
            Assert.Equal("copy " + i, File.ReadAllText(asides[i]));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Folders get a trailing slash, so a file swapped for a folder of the same name shows up.
    /// Sorting is needed because the file system promises no order and the arrays are compared item
    /// by item.
    /// </summary>
    private static string[] Listing(string folder) =>
        Directory.GetFileSystemEntries(folder).Select(e => Path.GetFileName(e) + (Directory.Exists(e) ? "/" : "")).Order().ToArray();

    /// <summary>
    /// Returns false both when mkfifo exits with an error and when it cannot be started, which
    /// Process.Start reports as a Win32Exception.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        try
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
            return mkfifo.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Leaves a damaged preference file at <paramref name="path"/>; returns its bytes (null for a folder).</summary>
    private static byte[] Damage(string damage, string path)
    {
        switch (damage)
        {
            case "garbage text":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("Volume=80; this is not a database\n", 100)));
                break;
            case "truncated database":
                using (PreferenceStore store = PreferenceStore.Open(path, null))
                {
                    // Enough rows to span many pages, so the cut lands inside the table.
                    for (int i = 0; i < 3000; i++)
                        store.SetInt("Key" + i, i);
                }
                // The store is disposed by now, so its rows are written and the file is free to
                // open. Keeping the first third leaves the SQLite header intact while later pages
                // are gone: 90,000 bytes would become 30,000.
                using (var file = new FileStream(path, FileMode.Open))
                    file.SetLength(file.Length / 3);
                break;
            case "header then noise":
                // The noise is written first and the 16-byte SQLite signature then laid over its
                // start. That signature is what sets this case apart from "random bytes", which is
                // refused instead of moved. The fixed seed gives the same bytes on each run.
                var noise = new byte[8192];
                new Random(99).NextBytes(noise);
                "SQLite format 3\0"u8.CopyTo(noise);
                File.WriteAllBytes(path, noise);
                break;
            // The main file is as empty as in "empty file"; only the -wal and .lock beside it
            // differ, and with them the store treats it as its own save.
            case "empty file of ours with a log beside it":
                File.WriteAllBytes(path, Array.Empty<byte>());
                File.WriteAllBytes(path + "-wal", new byte[4096]);
                File.WriteAllBytes(path + ".lock", Array.Empty<byte>());
                break;
            case "zeroed bytes":
                File.WriteAllBytes(path, new byte[8192]);
                break;
            case "random bytes":
                var bytes = new byte[8192];
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "empty file":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "folder in its place":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note.txt"), "someone's folder");
                return null;
            case "another program's tables":
                CreateDatabase(path, "CREATE TABLE scores (player TEXT, points INTEGER)");
                break;
            // The table has the right name but not the key and value columns, so a check of the
            // table name alone would wrongly accept it.
            case "unexpected columns":
                CreateDatabase(path, "CREATE TABLE prefs (name TEXT, value REAL, extra BLOB)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        return File.ReadAllBytes(path);
    }

    private static void CreateDatabase(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so the test's later
        // reads and the store's open do not meet a handle still held here.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
