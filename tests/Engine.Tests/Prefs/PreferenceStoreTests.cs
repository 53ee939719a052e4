/*
 * Covers the ordinary life of a preference store: values are set in memory, counted as pending,
 * committed to an SQLite file and read back by a later store on the same path. Several tests look
 * at the file through their own SQLite connection, so they do not rely on the store to vouch for
 * itself. Others pin down that reads, and the first write and commit of a session, allocate
 * nothing on the calling thread. Most pass the shared _log to Open, and some end by demanding that
 * it stayed empty.
 */
namespace Coachline.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so messages from one case
    /// cannot reach another.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Holds the edges of both columns: the int limits, a stored zero, an empty key and a non-ASCII
    /// one. "case" and "CASE" must stay two entries, so keys have to be compared by exact case.
    /// </summary>
    private static readonly (string Key, int Value)[] Table =
    {
        ("Volume", 80),
        ("Negative", -5),
        ("Lowest", int.MinValue),
        ("Highest", int.MaxValue),
        ("StoredZero", 0),
        ("", 12),
        ("Strecke Zürich–Genève", 3),
        ("case", 1),
        ("CASE", 2),
    };

    [Fact]
    public void Values_survive_reopen_whether_committed_or_left_for_dispose()
    {
        string path = _temp.DbPath();
        using (PreferenceStore store = PreferenceStore.Open(path, _log.Add))
        {
            for (int i = 0; i < Table.Length; i++)
            {
                // The flush comes after index 4 (9 / 2), so the first five entries are committed
                // explicitly and the last four are still pending when Dispose has to write them.
                store.SetInt(Table[i].Key, Table[i].Value);
                if (i == Table.Length / 2)
                    Assert.True(store.Flush());
            }
            Assert.NotEqual(0, store.PendingCount);
        }

        using (PreferenceStore store = PreferenceStore.Open(path, _log.Add))
        {
            Assert.Equal(Table.ToDictionary(e => e.Key, e => e.Value), store.Snapshot());
            // A missing key reads as 0, just like StoredZero, so only HasKey can tell the two
            // apart.
            Assert.Equal(0, store.GetInt("Missing"));
            Assert.False(store.HasKey("Missing"));
            Assert.True(store.HasKey("StoredZero"));
            store.SetInt("Volume", 81);
        }

        using (PreferenceStore store = PreferenceStore.Open(path, _log.Add))
            Assert.Equal(81, store.GetInt("Volume"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Writes_are_readable_at_once_but_reach_the_file_only_on_commit()
    {
        string path = _temp.DbPath();
        using PreferenceStore store = PreferenceStore.Open(path, _log.Add);
        store.SetInt("Volume", 80);
        store.SetInt("Volume", 70);
        store.SetInt("Music", 1);
        Assert.Equal(70, store.GetInt("Volume"));
        // Pending counts keys, not calls: three writes touch Volume twice and Music once, which
        // makes 2.
        Assert.Equal(2, store.PendingCount);
        Assert.Null(ReadFromFile(path, "Volume"));

        Assert.True(store.Flush());
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(70L, ReadFromFile(path, "Volume"));

        // Setting the value already held leaves nothing to write.
        store.SetInt("Volume", 70);
        Assert.Equal(0, store.PendingCount);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Reads one value past the store, and gives null when the file is missing, empty or has no
    /// prefs table yet. SQLite integers come back as long, hence the 70L in the caller.
    /// </summary>
    private static object ReadFromFile(string path, string key)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
            return null;
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // Joining with sqlite_schema repeats the matching row once per schema entry, and LIMIT 1
        // cuts that back to one.
        command.CommandText = "SELECT value FROM sqlite_schema, prefs WHERE key = $key LIMIT 1";
        command.Parameters.AddWithValue("$key", key);
        try
        {
            return command.ExecuteScalar();
        }
        catch (SqliteException)
        {
            return null; // no table yet
        }
    }

    [Fact]
    public void File_is_a_wal_database_with_one_key_value_table()
    {
        string path = _temp.DbPath();
        using (PreferenceStore store = PreferenceStore.Open(path, _log.Add))
            store.SetInt("Volume", 80);

        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // WAL mode is recorded in the database file itself, so a fresh connection still reports it
        // after the store has closed.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = "SELECT group_concat(name) FROM sqlite_schema WHERE type = 'table'";
        Assert.Equal("prefs", command.ExecuteScalar());
        command.CommandText = "SELECT value FROM prefs WHERE key = 'Volume'";
        Assert.Equal(80L, command.ExecuteScalar());
    }

    [Fact]
    public void In_memory_store_keeps_values_without_a_file()
    {
        using PreferenceStore store = PreferenceStore.CreateInMemory();
        Assert.Null(store.FilePath);
        store.SetInt("Volume", -3);
        // With no file behind it, a flush still succeeds and clears the pending count.
        Assert.True(store.Flush());
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(-3, store.GetInt("Volume"));
    }

    [Fact]
    public void Disposed_store_refuses_writes()
    {
        PreferenceStore store = PreferenceStore.Open(_temp.DbPath(), _log.Add);
        store.Dispose();
        // A second Dispose must be harmless. Afterwards the two calls differ: SetInt throws, while
        // Flush only returns false.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Volume", 1));
        Assert.False(store.Flush());
    }

    [Fact]
    public void A_million_reads_allocate_nothing()
    {
        string path = _temp.DbPath();
        using (PreferenceStore writer = PreferenceStore.Open(path, _log.Add))
        {
            for (int i = 0; i < 64; i++)
                writer.SetInt("Key" + i, i);
        }
        using PreferenceStore store = PreferenceStore.Open(path, _log.Add);
        // Half of the keys exist, half read the default 0.
        string[] keys = Enumerable.Range(0, 128).Select(i => "Key" + (i < 64 ? i : 1000 + i)).ToArray();
        long sum = 0;
        // This untimed pass adds 0 + 1 + ... + 63 = 2016, the missing keys adding 0, and gives the
        // base for the final check on the sum.
        foreach (string key in keys)
            sum += store.GetInt(key);

        const int reads = 1 << 20; // just over a million, a whole number of passes over the keys
        // The runtime recompiles hot code in the background and may charge a few bytes to this
        // thread while it swaps the code in, so the first passes warm up and the best pass counts.
        long allocated = long.MaxValue;
        for (int pass = 0; pass < 4 && allocated != 0; pass++)
        {
            // The counter covers this thread only, so allocations on other threads do not disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The mask wraps the index at 128, the number of keys, without allocating anything.
            for (int i = 0; i < reads; i++)
                sum += store.GetInt(keys[i & 127]);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Each measured pass goes over the keys 8,192 times and adds 8,192 * 2016. What remains
        // after the base must be a multiple of that, however many passes ran, which proves the
        // reads returned real values.
        Assert.Equal(0, (sum - 2016L) % (2016L * reads / 128));
    }

    // The game's first change of a session comes mid-drive (the clock's first save): writing it and
    // handing it to the writer must not grow a collection on the main thread.
    [Theory]
    [InlineData(0, "Clock")]       // a fresh save, a new key
    [InlineData(64, "Key7")]       // a save with values, one of them changed
    [InlineData(64, "Clock")]      // a save with values, a new key
    public void The_first_change_of_a_session_and_its_commit_allocate_nothing(int saved, string key)
    {
        string path = _temp.DbPath();
        using (PreferenceStore writer = PreferenceStore.Open(path, _log.Add))
        {
            // Runs SetInt and Commit once before anything is measured, so first-call costs of that
            // code do not land in the count.
            writer.SetInt("Warm", 1);
            writer.Commit();
            for (int i = 0; i < saved; i++)
                writer.SetInt("Key" + i, i);
        }
        // A session opened anew each time (on a fresh save, a save of its own); the best try
        // counts, as the runtime may charge a few bytes of recompiled code to this thread.
        long allocated = long.MaxValue;
        for (int run = 0; run < 3 && allocated != 0; run++)
        {
            using PreferenceStore store = PreferenceStore.Open(saved == 0 ? _temp.DbPath("fresh" + run) : path, _log.Add);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Adding the run number keeps each try a real change: on the shared save the previous
            // run has already stored 1000 + run - 1, and an equal value would leave nothing to
            // commit.
            store.SetInt(key, 1000 + run);
            store.Commit();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used; null, empty and relative values all fall back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/coachline/prefs.db")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/coachline/prefs.db")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/coachline/prefs.db")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/coachline/prefs.db")]
    public void Default_path_follows_xdg_data_home(string xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, PreferenceStore.DefaultPath(xdgDataHome, home));
    }
}
