/*
 * Drives PreferenceStore against real files while a fault is in force, then lifts the fault and
 * checks what reached the disk. A typical test writes a save with PrefsFiles, opens a store that
 * logs through Logged, sets values, and expects Flush to return false during the fault and true
 * after it. Reopen then reads the result through a new store, so the old one has to be disposed
 * first: a second saving store on the same path is refused. Logged lines gather in _log, and their
 * number is asserted as strictly as the values, since one lasting fault should not flood the log.
 */
namespace Coachline.Engine.Tests.Prefs;

/// <summary>
/// Real faults around a save that holds the player's coins: each must leave every coin in the file
/// and never let this session's memory overwrite values it did not make.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Touched only under its own lock, so a line logged from another thread cannot disturb a test
    /// that is counting.
    /// </summary>
    private readonly List<string> _log = new();

    public SaveFaultTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _temp.Dispose();

    private void Logged(string line)
    {
        lock (_log)
            _log.Add(line);
    }

    private List<string> LogLines()
    {
        // Hands out a copy, so asserts can walk it while further lines are still being added.
        lock (_log)
            return _log.ToList();
    }

    public const string FullDisk = "disk full to the last block";
    public const string ImmutableSave = "immutable save file";
    public const string ReadOnlySave = "read-only save file";

    [Theory]
    [InlineData(FullDisk)]
    [InlineData(ImmutableSave)]
    [InlineData(ReadOnlySave)]
    public void Save_that_cannot_be_written_at_start_is_read_and_later_gets_only_the_changed_keys(string fault)
    {
        string folder = Path.Combine(_temp.Path, "data");
        string path = Path.Combine(folder, "prefs.db");
        using FileFaults.SmallDisk disk = fault == FullDisk ? FileFaults.TryMountSmallDisk(folder, 512) : null;
        if (fault == FullDisk && disk == null)
        {
            _output.WriteLine("Not run: mounting a small disk is not allowed here.");
            return;
        }
        // Written after the mount, so that the save lies on the small disk. Music is never set or
        // read by the session; finding it at the end shows that keys nobody changed are kept.
        PrefsFiles.WriteSave(path, ("TotalCoins", 5555), ("Volume", 4), ("Music", 1));

        PreferenceStore store;
        // The fault is in force before Open runs, so the store meets it from its very first
        // access.
        using (IDisposable applied = fault switch
        {
            FullDisk => Fill(disk),
            ImmutableSave => FileFaults.TryMakeImmutable(path),
            _ => FileFaults.TryMakeReadOnlyFile(path),
        })
        {
            // A null fault means that this machine cannot produce it. The test then ends as passed
            // with a note in its output, before a store exists that would need disposing.
            if (applied == null)
            {
                _output.WriteLine($"Not run: {fault} cannot be made here (root, or no chattr).");
                return;
            }
            store = PreferenceStore.Open(path, Logged);
            Assert.True(5555 == store.GetInt("TotalCoins"), string.Join(" | ", LogLines()) + string.Join(",", Directory.GetFiles(folder)));
            Assert.Equal(4, store.GetInt("Volume"));
            store.SetInt("TotalCoins", 5655);
            // A failed flush must not undo the change: memory keeps 5655, which the retry below
            // still has to write.
            Assert.False(store.Flush());
            Assert.Equal(5655, store.GetInt("TotalCoins"));
        }

        // The fault is lifted by now, and the same store must write the change it kept without
        // being told again. Disposing it afterwards frees the file for Reopen.
        using (store)
            Assert.True(store.Flush(), string.Join(" | ", LogLines()));
        Assert.Equal(new Dictionary<string, int> { ["TotalCoins"] = 5655, ["Volume"] = 4, ["Music"] = 1 }, Reopen(path));
        Assert.Equal(2, LogLines().Count); // the failure and the recovery
    }

    private static IDisposable Fill(FileFaults.SmallDisk disk)
    {
        disk.Fill();
        // Wraps the freeing of the space in a disposable, so that the full disk ends with the
        // using block just as the other faults do.
        return new Lift(disk.Free);
    }

    [Theory]
    [InlineData("another program keeps even readers out")]
    [InlineData("unreadable save file")]
    public void Save_that_cannot_be_read_at_start_is_never_written_over_with_defaults(string fault)
    {
        string path = _temp.DbPath();
        PrefsFiles.WriteSave(path, ("TotalCoins", 5555), ("Volume", 4));

        PreferenceStore store;
        // With readersToo set, the lock stops the store from reading as well as writing, which
        // makes both cases fail at the same point: the first read.
        using (IDisposable applied = fault.StartsWith("another", StringComparison.Ordinal)
            ? FileFaults.HoldSqliteLock(path, readersToo: true)
            : FileFaults.TryMakeUnreadable(path))
        {
            if (applied == null)
            {
                _output.WriteLine("Not run: permission bits do not stop root.");
                return;
            }
            store = PreferenceStore.Open(path, Logged);
            Assert.Contains(path, Assert.Single(LogLines()));
            // The 5555 in the file is unknown to this session, so the getter answers 0. Writing
            // anything based on that 0 would wipe out the player's coins.
            Assert.Equal(0, store.GetInt("TotalCoins"));
            // A session from the defaults: a job's pay on top of 0 coins, and a key the file lacks.
            store.SetInt("TotalCoins", 100);
            store.SetInt("Camera", 2);
            Assert.False(store.Flush());
        }

        using (store)
        {
            Assert.True(store.Flush(), string.Join(" | ", LogLines()));
            // Once the file can be read, it wins for the keys it holds: the 100 set above gives
            // way to 5555. Camera is not in the file, so the session's 2 is kept and saved. The
            // values are looked up only after Commit has run.
            store.Commit();
            Assert.Equal(5555, store.GetInt("TotalCoins"));
            Assert.Equal(4, store.GetInt("Volume"));
            Assert.Equal(2, store.GetInt("Camera"));
        }
        Assert.Equal(new Dictionary<string, int> { ["TotalCoins"] = 5555, ["Volume"] = 4, ["Camera"] = 2 }, Reopen(path));
        Assert.All(LogLines(), line => Assert.DoesNotContain('\n', line));
    }

    [Fact]
    public void Second_copy_on_the_same_save_is_refused_or_runs_without_saving()
    {
        string path = _temp.DbPath();
        PrefsFiles.WriteSave(path, ("TotalCoins", 5555));
        using PreferenceStore first = PreferenceStore.Open(path, Logged);

        // The first store is still open, so another one that wants to save is refused. InUse tells
        // this refusal apart from other reasons.
        var refused = Assert.Throws<PreferenceFileRefusedException>(() => PreferenceStore.Open(path, Logged));
        Assert.True(refused.InUse);
        Assert.Contains(path, refused.Message);

        var seen = new List<string>();
        // Opening with save: false gets past the refusal. It logs to a list of its own, so its
        // line is not mixed with those of the first store.
        using (PreferenceStore second = PreferenceStore.Open(path, seen.Add, save: false))
        {
            Assert.False(second.Saves);
            Assert.Equal(5555, second.GetInt("TotalCoins"));
            second.SetInt("TotalCoins", 9999);
            // Commit returns true although nothing will be written, so a caller in this mode sees
            // no failure while playing.
            Assert.True(second.Commit());
        }
        // Checked after the disposal: the one line counts the single changed key that was not
        // saved.
        Assert.Contains("1 change", Assert.Single(seen));

        first.SetInt("TotalCoins", 5655);
        Assert.True(first.Flush());
        // Needed before Reopen, which would otherwise be refused. The using disposes the store
        // again at the end of the method, so Dispose must bear a second call.
        first.Dispose();
        Assert.Equal(5655, Reopen(path)["TotalCoins"]);
    }

    [Theory]
    [InlineData("renamed over it")]
    [InlineData("copied over it in place")]
    public void Backup_put_back_under_a_running_game_is_kept_with_this_sessions_changes(string how)
    {
        string path = _temp.DbPath();
        string backup = Path.Combine(_temp.Path, "backup.db");
        PrefsFiles.WriteSave(path, ("TotalCoins", 1000), ("Volume", 4), ("Music", 1));
        // Copied before any session runs, so the backup holds 1000 coins; the update below makes
        // its Volume 7 while the live save keeps 4.
        File.Copy(path, backup);
        // The backup differs in a key this session never touches.
        using (var connection = PrefsFiles.Connect(backup))
            PrefsFiles.Execute(connection, "UPDATE prefs SET value = 7 WHERE key = 'Volume'");

        using (PreferenceStore store = PreferenceStore.Open(path, Logged))
        {
            store.SetInt("TotalCoins", 1200);
            // The coins are on disk before the first replacement. The store must therefore write
            // them again into the backup, although it had already saved them once.
            Assert.True(store.Flush());

            // Put back again and again, as a sync tool would.
            for (int round = 1; round <= 5; round++)
            {
                // A fresh copy for each round, because the move uses up its source.
                string copy = backup + round;
                File.Copy(backup, copy);
                // A rename puts a different file at the path, while a copy rewrites the contents
                // of the file already there. The store has to notice both.
                if (how.StartsWith("renamed", StringComparison.Ordinal))
                    File.Move(copy, path, overwrite: true);
                else
                    File.Copy(copy, path, overwrite: true);

                // A new value in each round gives the flush something to write.
                store.SetInt("Camera", round);
                Assert.True(store.Flush());
                store.Commit();
                Assert.Equal(7, store.GetInt("Volume"));
                Assert.Equal(1200, store.GetInt("TotalCoins"));
                // One line per replacement: after round 3, for instance, exactly three lines
                // contain "replaced".
                Assert.Equal(round, LogLines().Count(line => line.Contains("replaced")));
            }
        }

        Assert.Equal("ok", PrefsFiles.QuickCheck(path));
        Assert.Equal(new Dictionary<string, int> { ["TotalCoins"] = 1200, ["Volume"] = 7, ["Music"] = 1, ["Camera"] = 5 }, Reopen(path));
    }

    [Fact]
    public void Log_left_by_a_crash_is_not_replayed_into_a_backup_put_back_since()
    {
        string path = _temp.DbPath();
        PrefsFiles.WriteSave(path, ("TotalCoins", 900));
        byte[] stale = PrefsFiles.LiveLog(path, ("TotalCoins", 717));

        string backup = Path.Combine(_temp.Path, "backup.db");
        PrefsFiles.WriteSave(backup, ("TotalCoins", 1000));
        File.Move(backup, path, overwrite: true);
        // The log now lies beside a save it was not made from. Replaying it would turn the
        // backup's 1000 coins into 717.
        File.WriteAllBytes(path + "-wal", stale);

        using (PreferenceStore store = PreferenceStore.Open(path, Logged))
        {
            Assert.Equal(1000, store.GetInt("TotalCoins"));
            Assert.Contains("-wal", Assert.Single(LogLines()));
        }
        // The foreign log is moved aside under a new name with its bytes unchanged, not deleted.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path), "prefs.db-wal.stale-*"));
        Assert.Equal(stale, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Log_left_by_a_crash_is_replayed_into_its_own_save()
    {
        string path = _temp.DbPath();
        PrefsFiles.WriteSave(path, ("TotalCoins", 900));
        byte[] log = PrefsFiles.LiveLog(path, ("TotalCoins", 717));
        // As a crash leaves it: the save as it was before its log was checkpointed.
        File.WriteAllBytes(path + "-wal", log);

        using PreferenceStore store = PreferenceStore.Open(path, Logged);
        // Here the log does belong to the save, so its 717 replaces the 900, and since that is
        // ordinary recovery nothing is logged.
        Assert.Equal(717, store.GetInt("TotalCoins"));
        Assert.Empty(LogLines());
    }

    [Theory]
    [InlineData("'lots'", "text")]
    [InlineData("12.5", "real")]
    [InlineData("x'00ff'", "blob")]
    [InlineData("NULL", "null")]
    [InlineData("5000000000", "64-bit")]
    public void Row_the_game_cannot_read_is_skipped_and_left_in_the_file(string literal, string kind)
    {
        string path = _temp.DbPath();
        PrefsFiles.WriteSave(path, ("TotalCoins", 5555), ("Music", 1));
        using (var connection = PrefsFiles.Connect(path))
            PrefsFiles.Execute(connection, $"INSERT INTO prefs (key, value) VALUES ('Volume', {literal})");
        // Value and storage type as SQLite holds them, to compare after the session. The 64-bit
        // case is a proper integer there, but 5000000000 is above the int limit of 2147483647.
        var before = PrefsFiles.Rows(path)["Volume"];

        using (PreferenceStore store = PreferenceStore.Open(path, Logged))
        {
            Assert.Equal(5555, store.GetInt("TotalCoins"));
            Assert.Equal(1, store.GetInt("Music"));
            Assert.False(store.HasKey("Volume"));
            string line = Assert.Single(LogLines());
            Assert.Contains("\"Volume\"", line);
            Assert.Contains(kind, line);

            // Setting the unreadable key does not make the flush fail, yet the row in the file
            // must stay as it was.
            store.SetInt("Volume", 9);
            store.SetInt("TotalCoins", 5655);
            Assert.True(store.Flush());
        }

        // The last line comes from the disposal and counts Volume as the one change not saved;
        // TotalCoins was written.
        Assert.Contains("1 change", LogLines().Last());
        var rows = PrefsFiles.Rows(path);
        Assert.Equal(before, rows["Volume"]);
        Assert.Equal((5655L, "integer"), rows["TotalCoins"]);
    }

    [Theory]
    [InlineData(FileFaults.FolderIsAFile)]
    [InlineData("another program holds the write lock")]
    public void Saving_that_keeps_failing_backs_off_and_says_so_once(string fault)
    {
        string path = _temp.DbPath();
        string folder = Path.GetDirectoryName(path);
        PrefsFiles.WriteSave(path, ("TotalCoins", 1));
        var store = PreferenceStore.Open(path, Logged);
        // Taken before the fault, so that only the attempts made during it are counted.
        int reconnects = store.Reconnects;

        using (fault == FileFaults.FolderIsAFile ? FileFaults.ReplaceFolderWithFile(folder) : FileFaults.HoldSqliteLock(path, readersToo: false))
        {
            // Five seconds of frames, each with a change: the frames hand it over and go on, and
            // the writer tries again only now and then, not once a frame.
            for (int frame = 0; frame < 300; frame++)
            {
                // The last frame sets 100 + 299 = 399, the value expected in memory and, once the
                // fault is lifted, in the file.
                store.SetInt("TotalCoins", 100 + frame);
                store.Commit();
                Thread.Sleep(16);
            }
            Assert.False(store.Flush());
            Assert.Single(LogLines());
            // About five seconds of failing may cost at most 10 reconnects, against 300 commits.
            Assert.InRange(store.Reconnects - reconnects, 0, 10);
            Assert.Equal(399, store.GetInt("TotalCoins"));
        }

        Assert.True(store.Flush());
        Assert.Equal(2, LogLines().Count);
        store.Dispose();
        Assert.Equal(399, Reopen(path)["TotalCoins"]);
    }

    [Fact]
    public void Disk_that_fills_again_soon_after_recovering_is_not_reported_again_and_shutdown_says_what_was_lost()
    {
        string path = _temp.DbPath();
        string folder = Path.GetDirectoryName(path);
        PrefsFiles.WriteSave(path, ("TotalCoins", 1));
        var store = PreferenceStore.Open(path, Logged);

        for (int round = 0; round < 20; round++)
        {
            using (FileFaults.ReplaceFolderWithFile(folder))
            {
                store.SetInt("TotalCoins", round);
                Assert.False(store.Flush());
            }
            Assert.True(store.Flush());
        }
        // Twenty failures and twenty recoveries in quick succession leave two lines, not forty.
        Assert.Equal(2, LogLines().Count);

        using (FileFaults.ReplaceFolderWithFile(folder))
        {
            store.SetInt("Volume", 3);
            // Disposed while the fault still holds, so the last attempt to save Volume cannot
            // succeed and the loss has to be logged.
            store.Dispose();
        }
        string last = LogLines().Last();
        Assert.Contains("1 change", last);
        Assert.Contains(path, last);
    }

    private static Dictionary<string, int> Reopen(string path)
    {
        // A log of its own, so that any complaint about the file on reopening fails the test here
        // instead of being counted with the session's lines.
        var log = new List<string>();
        using PreferenceStore reopened = PreferenceStore.Open(path, log.Add);
        Assert.Empty(log);
        return reopened.Snapshot().ToDictionary(e => e.Key, e => e.Value);
    }

    /// <summary>
    /// Runs an action on disposal, which lets a fault without a disposable of its own be used in a
    /// using block.
    /// </summary>
    private sealed class Lift(Action lift) : IDisposable
    {
        public void Dispose() => lift();
    }
}
