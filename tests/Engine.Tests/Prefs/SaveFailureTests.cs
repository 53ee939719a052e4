/*
 * Checks that a preference store loses no values when its file cannot be written or disappears.
 * Each test breaks the disk, through FileFaults or by deleting files, flushes, and then verifies
 * the result with AssertFileHolds, which opens a second store on the path. While a fault lasts,
 * Flush returns false, values stay readable and pending, and repeated failures add one log line in
 * total. Once it is lifted, the next Flush writes everything and adds one more line.
 */
namespace Coachline.Engine.Tests.Prefs;

public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly ITestOutputHelper _output;
    private readonly List<string> _log = new();

    public SaveFailureTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(FileFaults.ReadOnlyFolder)]
    [InlineData(FileFaults.FolderIsAFile)]
    public void File_that_cannot_be_created_leaves_the_store_working_in_memory_until_it_can(string fault)
    {
        string path = _temp.DbPath();
        string folder = Path.GetDirectoryName(path);
        Directory.CreateDirectory(folder);

        // Declared outside the using block because the store has to outlive the fault: it is
        // opened while the folder is broken and must recover without being reopened.
        PreferenceStore store;
        using (FileFaults.Apply(fault, folder, path))
        {
            store = PreferenceStore.Open(path, _log.Add);
            Assert.Empty(_log); // nothing to read yet, and nothing to write
            Assert.Equal(path, store.FilePath);

            store.SetInt("Volume", 80);
            Assert.Equal(80, store.GetInt("Volume"));
            Assert.False(store.Flush());
            // The second failure in a row must not log again, so a store that keeps retrying does
            // not flood the log.
            Assert.False(store.Flush());
            Assert.Contains(path, Assert.Single(_log));
            Assert.Equal(1, store.PendingCount);
        }

        using (store)
        {
            Assert.True(store.Flush());
            Assert.Equal(0, store.PendingCount);
            // One line from the first failure and one from the flush that worked again.
            Assert.Equal(2, _log.Count);
        }
        AssertFileHolds(path, ("Volume", 80));
    }

    [Theory]
    [InlineData(FileFaults.FolderIsAFile)]
    [InlineData(FileFaults.ImmutableFiles)]
    public void Failed_commit_keeps_values_pending_and_the_next_one_retries(string fault)
    {
        string path = _temp.DbPath();
        string folder = Path.GetDirectoryName(path);
        using PreferenceStore store = PreferenceStore.Open(path, _log.Add);
        store.SetInt("Volume", 1);
        Assert.True(store.Flush());

        using (IDisposable applied = FileFaults.Apply(fault, folder, path))
        {
            // Apply gives null when files cannot be made immutable here, and using accepts a null
            // resource, so the test can leave early.
            if (applied == null)
            {
                _output.WriteLine("Not run: chattr +i is not permitted here, and without it nothing stops writes through an open file.");
                return;
            }
            store.SetInt("Volume", 3);
            store.SetInt("Music", 2);
            Assert.False(store.Flush());
            Assert.False(store.Flush());
            Assert.Contains(path, Assert.Single(_log));
            // Volume was committed as 1 before the fault, so its change to 3 counts as pending
            // again, next to the new Music.
            Assert.Equal(2, store.PendingCount);
            Assert.Equal(3, store.GetInt("Volume"));
        }

        Assert.True(store.Flush());
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(2, _log.Count);
        // Closed before the check so that the file is read as a later session would find it; the
        // using declaration disposes it a second time, which the store allows.
        store.Dispose();
        AssertFileHolds(path, ("Volume", 3), ("Music", 2));
    }

    [Fact]
    public void File_deleted_while_running_is_written_again_in_full()
    {
        string path = _temp.DbPath();
        using PreferenceStore store = PreferenceStore.Open(path, _log.Add);
        store.SetInt("Volume", 1);
        store.SetInt("Music", 2);
        Assert.True(store.Flush());

        // File.Delete ignores files that do not exist, so it does not matter whether the log files
        // are there at this moment.
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            File.Delete(file);
        // Only Camera is pending now. Volume and Music were already committed, so they can return
        // to the file only if the store writes out all it holds in memory.
        store.SetInt("Camera", 3);

        Assert.True(store.Flush());
        Assert.Contains(path, Assert.Single(_log));
        store.Dispose();
        AssertFileHolds(path, ("Volume", 1), ("Music", 2), ("Camera", 3));
    }

    private static void AssertFileHolds(string path, params (string Key, int Value)[] expected)
    {
        // A separate log keeps this reopen out of the counts made on _log, and lets it demand that
        // the file loads without a message.
        var log = new List<string>();
        using PreferenceStore reopened = PreferenceStore.Open(path, log.Add);
        Assert.Equal(expected.ToDictionary(e => e.Key, e => e.Value), reopened.Snapshot());
        Assert.Empty(log);
    }
}
