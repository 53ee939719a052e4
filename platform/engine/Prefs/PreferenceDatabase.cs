using Microsoft.Data.Sqlite;

namespace Coachline.Engine;

/// <summary>
/// The SQLite side of the preference store: one connection to one file, checked and read when
/// opened, with the statements of a commit prepared once. Used by one thread at a time.
/// </summary>
internal sealed class PreferenceDatabase : IDisposable
{
    private const string Table = "prefs";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Off the frame, a short wait for another process's lock is fine; one second is also the
    // smallest wait Microsoft.Data.Sqlite can express.
    private const int BusyTimeoutSeconds = 1;

    private readonly SqliteConnection _connection;
    private bool _fresh;
    private bool _setUp;
    // Prepared on first use, with the table.
    private SqliteCommand _begin = null!;
    private SqliteCommand _commit = null!;
    private SqliteCommand _rollback = null!;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _checkpoint = null!;
    private SqliteParameter _key = null!;
    private SqliteParameter _value = null!;

    private PreferenceDatabase(SqliteConnection connection, bool fresh)
    {
        _connection = connection;
        _fresh = fresh;
    }

    /// <summary>
    /// Opens (creating the file if need be) and checks the file, then reads every row before
    /// anything is written, so a file that cannot be written is still read. Rows the game cannot
    /// read go to <paramref name="skipped"/> as one-line descriptions and are left alone.
    /// Throws <see cref="PreferenceFileDamagedException"/> for a corrupt file,
    /// <see cref="PreferenceFileRefusedException"/> for another program's database, and the
    /// original exception when the file is merely unreachable.
    /// </summary>
    public static PreferenceDatabase Open(string path, Dictionary<string, int> rows, List<(string? Key, string Description)> skipped, bool readOnly)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose and stop it being moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous=FULL");
            CheckIntegrity(connection);
            bool fresh = CheckTable(connection, path);
            if (!fresh)
                ReadRows(connection, rows, skipped);
            return new PreferenceDatabase(connection, fresh);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new PreferenceFileDamagedException(OneLine(e.Message), e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the main file alone, as a read-only snapshot that needs no -shm or lock: for a full
    /// disk or a read-only folder, where SQLite cannot make its sidecars. Only right when the
    /// file has no log beside it, which is how every commit of ours leaves it.
    /// </summary>
    public static void ReadSnapshot(string path, Dictionary<string, int> rows, List<(string? Key, string Description)> skipped)
    {
        using var connection = new SqliteConnection($"Data Source={new Uri(path).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=False");
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            if (!CheckTable(connection, path))
                ReadRows(connection, rows, skipped);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new PreferenceFileDamagedException(OneLine(e.Message), e);
        }
    }

    /// <summary>Upserts the given keys in one transaction; throws on any failure, leaving nothing half-written.</summary>
    public void Write(Dictionary<string, int> values)
    {
        SetUp();
        _begin.ExecuteNonQuery();
        try
        {
            foreach (KeyValuePair<string, int> entry in values)
            {
                _key.Value = entry.Key;
                _value.Value = entry.Value;
                _upsert.ExecuteNonQuery();
            }
            _commit.ExecuteNonQuery();
        }
        catch
        {
            try
            {
                _rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // SQLite may have rolled back on its own already; closing the connection finishes the job.
            }
            throw;
        }
        // Between commits the log is empty, so a backup restored over the file never finds a
        // -wal of ours beside it to be replayed into it.
        try
        {
            _checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Another reader may hold the log; the next commit's checkpoint empties it.
        }
    }

    public void Dispose()
    {
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _checkpoint?.Dispose();
        _connection.Dispose();
    }

    // The first write switches the journal and creates the table; reading never waits for it.
    private void SetUp()
    {
        if (_setUp)
            return;
        Execute(_connection, "PRAGMA journal_mode=WAL");
        if (_fresh)
        {
            Execute(_connection, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY, value INTEGER)");
            _fresh = false;
        }
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(TRUNCATE)");
        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {Table} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsert.CommandTimeout = BusyTimeoutSeconds;
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
        _setUp = true;
    }

    private SqliteCommand Prepare(string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = BusyTimeoutSeconds;
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Run when a file is opened, never per commit: a corrupt index would otherwise surface later
    // as commits that fail forever.
    private static void CheckIntegrity(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        string? result = command.ExecuteScalar() as string;
        if (result != "ok")
            throw new PreferenceFileDamagedException("integrity check failed: " + OneLine(result ?? "no answer"));
    }

    /// <summary>True for a database without any tables yet; refuses one that holds something else than ours.</summary>
    private static bool CheckTable(SqliteConnection connection, string path)
    {
        var columns = new List<(string Name, string Type, long Key)>();
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = $"PRAGMA table_info({Table})";
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(5)));
        }

        if (columns.Count == 0)
        {
            if (CountSchemaObjects(connection) > 0)
                throw new PreferenceFileRefusedException($"{path} is another program's database, not a save of this game; nothing was changed");
            return true;
        }

        bool expected = columns.Count == 2
            && columns[0].Name == "key" && string.Equals(columns[0].Type, "TEXT", StringComparison.OrdinalIgnoreCase) && columns[0].Key == 1
            && columns[1].Name == "value" && string.Equals(columns[1].Type, "INTEGER", StringComparison.OrdinalIgnoreCase) && columns[1].Key == 0;
        if (!expected)
            throw new PreferenceFileRefusedException($"{path} holds a table of the wrong shape, not a save of this game; nothing was changed");
        return false;
    }

    private static long CountSchemaObjects(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema";
        return (long)command.ExecuteScalar()!;
    }

    private static void ReadRows(SqliteConnection connection, Dictionary<string, int> rows, List<(string? Key, string Description)> skipped)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value, typeof(key), typeof(value) FROM {Table}";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            string keyType = reader.GetString(2);
            string valueType = reader.GetString(3);
            // Only something other than this store writes other types or 64-bit numbers here.
            if (keyType != "text")
            {
                skipped.Add((null, $"a {keyType} key"));
                continue;
            }
            string key = reader.GetString(0);
            if (valueType != "integer")
            {
                skipped.Add((key, $"{Quote(key)} ({valueType})"));
                continue;
            }
            long value = reader.GetInt64(1);
            if (value < int.MinValue || value > int.MaxValue)
            {
                skipped.Add((key, $"{Quote(key)} (a 64-bit number)"));
                continue;
            }
            rows[key] = (int)value;
        }
    }

    /// <summary>A key as it can stand in a one-line log entry: quoted, control characters escaped, long ones cut.</summary>
    internal static string Quote(string key)
    {
        var text = new System.Text.StringBuilder("\"");
        foreach (char c in key.Length > 60 ? key[..60] : key)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        if (key.Length > 60)
            text.Append('…');
        return text.Append('"').ToString();
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
