#nullable disable
using Microsoft.Data.Sqlite;

namespace Coachline.Engine;

/// <summary>
/// The SQLite side of the preference store: one connection to one file, checked when opened, with
/// the statements of a commit prepared once. Main thread only, like its owner.
/// </summary>
internal sealed class PreferenceDatabase : IDisposable
{
    private const string Table = "prefs";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // A second copy of the game holding the write lock must not freeze a frame for the library's
    // default 30 s; one second is the smallest wait Microsoft.Data.Sqlite can express.
    private const int BusyTimeoutSeconds = 1;

    private readonly string _path;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;

    private PreferenceDatabase(string path, SqliteConnection connection)
    {
        _path = path;
        _connection = connection;
        // Plain BEGIN/COMMIT statements instead of SqliteTransaction: nothing new per commit.
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {Table} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsert.CommandTimeout = BusyTimeoutSeconds;
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    /// <summary>
    /// Opens (creating folders and file as needed) and checks the file, filling <paramref name="rows"/>
    /// with everything it holds. Throws <see cref="PreferenceFileDamagedException"/> when the file
    /// is unusable, and the original exception when it is merely unreachable.
    /// </summary>
    public static PreferenceDatabase Open(string path, Dictionary<string, int> rows)
    {
        if (Directory.Exists(path))
            throw new PreferenceFileDamagedException("a folder is in its place");
        // SQLite takes an empty file for a new database, but ours always has a header once
        // created, so an empty one was cut short by something else.
        var info = new FileInfo(path);
        if (info.Exists && info.Length == 0)
            throw new PreferenceFileDamagedException("the file is empty");

        Directory.CreateDirectory(Path.GetDirectoryName(path));
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose and stop it being moved aside.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous=FULL");
            // Everything is checked before the first write, so a file that turns out not to be
            // ours is moved aside exactly as it was found.
            CheckIntegrity(connection);
            bool fresh = CheckTable(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            if (fresh)
                Execute(connection, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY, value INTEGER)");
            ReadRows(connection, rows);
            return new PreferenceDatabase(path, connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new PreferenceFileDamagedException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// SQLite keeps writing into a file that was deleted or replaced under it, so every commit
    /// first checks the file is still there; otherwise the writes would go nowhere.
    /// </summary>
    public bool FileIsMissing() => !File.Exists(_path);

    /// <summary>Upserts the given keys in one transaction; throws on any failure, leaving nothing half-written.</summary>
    public void Write(HashSet<string> keys, Dictionary<string, int> values)
    {
        _begin.ExecuteNonQuery();
        try
        {
            foreach (string key in keys)
            {
                _key.Value = key;
                _value.Value = values[key];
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
    }

    public void Dispose()
    {
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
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

    // A corrupt index would otherwise surface later as commits that fail forever.
    private static void CheckIntegrity(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        string result = command.ExecuteScalar() as string;
        if (result != "ok")
            throw new PreferenceFileDamagedException("integrity check failed: " + (result ?? "no answer"));
    }

    /// <summary>True for a database without any tables yet; throws when it holds something else than ours.</summary>
    private static bool CheckTable(SqliteConnection connection)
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
                throw new PreferenceFileDamagedException("it holds tables but no preferences");
            return true;
        }

        bool expected = columns.Count == 2
            && columns[0].Name == "key" && string.Equals(columns[0].Type, "TEXT", StringComparison.OrdinalIgnoreCase) && columns[0].Key == 1
            && columns[1].Name == "value" && string.Equals(columns[1].Type, "INTEGER", StringComparison.OrdinalIgnoreCase) && columns[1].Key == 0;
        if (!expected)
            throw new PreferenceFileDamagedException("the preference table has unexpected columns");
        return false;
    }

    private static long CountSchemaObjects(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema";
        return (long)command.ExecuteScalar();
    }

    private static void ReadRows(SqliteConnection connection, Dictionary<string, int> rows)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value, typeof(key), typeof(value) FROM {Table}";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Only something other than this store writes text values or 64-bit numbers here.
            if (reader.GetString(2) != "text" || reader.GetString(3) != "integer")
                throw new PreferenceFileDamagedException("it holds entries that are not text keys with integer values");
            long value = reader.GetInt64(1);
            if (value < int.MinValue || value > int.MaxValue)
                throw new PreferenceFileDamagedException("it holds a value outside the 32-bit range");
            rows[reader.GetString(0)] = (int)value;
        }
    }
}
