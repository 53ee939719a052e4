namespace Coachline.Engine.Tests.Prefs;

/// <summary>Raw access to preference files, past the store, for building faults and checking results.</summary>
internal static class PrefsFiles
{
    public static SqliteConnection Connect(string path, bool readOnly = false)
    {
        var connection = new SqliteConnection($"Data Source={path};Mode={(readOnly ? "ReadOnly" : "ReadWriteCreate")};Pooling=False");
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Writes a save of ours holding exactly <paramref name="rows"/>, with nothing left in its log.</summary>
    public static void WriteSave(string path, params (string Key, int Value)[] rows)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        using (PreferenceStore store = PreferenceStore.Open(path, null))
        {
            foreach ((string key, int value) in rows)
                store.SetInt(key, value);
        }
    }

    /// <summary>
    /// The bytes of a -wal that still holds <paramref name="rows"/>, as one left by a crash mid-session:
    /// written to the save at <paramref name="path"/> by a connection that never checkpoints.
    /// </summary>
    public static byte[] LiveLog(string path, params (string Key, int Value)[] rows)
    {
        if (!File.Exists(path))
            WriteSave(path);
        using SqliteConnection connection = Connect(path);
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "PRAGMA wal_autocheckpoint=0");
        Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value INTEGER)");
        foreach ((string key, int value) in rows)
        {
            using SqliteCommand upsert = connection.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            upsert.Parameters.AddWithValue("$k", key);
            upsert.Parameters.AddWithValue("$v", value);
            upsert.ExecuteNonQuery();
        }
        using var wal = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[wal.Length];
        wal.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Every row of the file with the type SQLite holds it as, read without the store.</summary>
    public static Dictionary<string, (object Value, string Type)> Rows(string path)
    {
        using SqliteConnection connection = Connect(path, readOnly: true);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new Dictionary<string, (object, string)>();
        while (reader.Read())
            rows[reader.GetString(0)] = (reader.IsDBNull(1) ? null : reader.GetValue(1) is byte[] blob ? Convert.ToHexString(blob) : reader.GetValue(1), reader.GetString(2));
        return rows;
    }

    public static string QuickCheck(string path)
    {
        using SqliteConnection connection = Connect(path, readOnly: true);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        return command.ExecuteScalar() as string;
    }
}
