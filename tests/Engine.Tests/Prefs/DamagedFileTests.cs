namespace Coachline.Engine.Tests.Prefs;

public sealed class DamagedFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("garbage text")]
    [InlineData("truncated database")]
    [InlineData("zeroed bytes")]
    [InlineData("random bytes")]
    [InlineData("empty file")]
    [InlineData("folder in its place")]
    [InlineData("another program's tables")]
    [InlineData("unexpected columns")]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        string path = _temp.DbPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        byte[] damagedBytes = Damage(damage, path);

        var log = new List<string>();
        using (PreferenceStore store = PreferenceStore.Open(path, log.Add))
        {
            Assert.Empty(store.Snapshot());
            string line = Assert.Single(log);
            string aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path), "prefs.db.corrupt-*"));
            Assert.Contains(path, line);
            Assert.Contains(aside, line);
            if (damagedBytes == null)
                Assert.True(Directory.Exists(aside));
            else
                Assert.Equal(damagedBytes, File.ReadAllBytes(aside));

            store.SetInt("Fresh", 7);
            Assert.True(store.Commit());
        }

        log.Clear();
        using (PreferenceStore reopened = PreferenceStore.Open(path, log.Add))
            Assert.Equal(7, reopened.GetInt("Fresh"));
        Assert.Empty(log);
    }

    [Fact]
    public void Wal_of_the_damaged_file_moves_with_it_instead_of_being_replayed_into_the_new_one()
    {
        string donor = _temp.DbPath("donor");
        string path = _temp.DbPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        byte[] wal;
        using (PreferenceStore store = PreferenceStore.Open(donor, null))
        {
            store.SetInt("Volume", 80);
            Assert.True(store.Commit());
            // While the store is open its commits sit in the -wal: a valid log with real frames.
            wal = File.ReadAllBytes(donor + "-wal");
        }
        File.WriteAllBytes(path, Array.Empty<byte>());
        File.WriteAllBytes(path + "-wal", wal);

        var log = new List<string>();
        using (PreferenceStore store = PreferenceStore.Open(path, log.Add))
        {
            Assert.Single(log);
            Assert.Empty(store.Snapshot());
            string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path), "prefs.db.corrupt-*"),
                f => !f.EndsWith("-wal", StringComparison.Ordinal));
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        }
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_copy()
    {
        string path = Path.Combine(_temp.Path, "prefs.db");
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
                using (var file = new FileStream(path, FileMode.Open))
                    file.SetLength(file.Length / 3);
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
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
