#nullable disable
using System.Runtime.InteropServices;

namespace Coachline.Engine;

/// <summary>
/// Persistent key -> int32 map. Reads come from memory; writes are committed to SQLite at frame end.
/// Every member is for the main thread only: the store takes no locks.
/// </summary>
/// <remarks>
/// A file that cannot be read is moved aside and the store starts empty; a file that cannot be
/// reached (read-only folder, disk full, deleted) leaves the store working from memory, and each
/// later commit tries again. Nothing here throws for I/O trouble; it reports through the log
/// callback instead, one plain line per event, and only once for a run of failures.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Action<string> _log;
    private PreferenceDatabase _database;
    private bool _failing;
    private bool _disposed;

    private PreferenceStore(string path, Action<string> log)
    {
        _path = path;
        _log = log ?? (_ => { });
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating folders and file as needed, and loads
    /// every value into memory. Called once at start-up on the main thread; never throws for I/O
    /// trouble. <paramref name="log"/> receives plain text lines and may be null.
    /// </summary>
    public static PreferenceStore Open(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var store = new PreferenceStore(Path.GetFullPath(path), log);
        store.TryConnect();
        return store;
    }

    /// <summary>A store backed by no file at all, for tests and benchmarks; commits always succeed.</summary>
    public static PreferenceStore CreateInMemory() => new(null, null);

    /// <summary>
    /// $XDG_DATA_HOME/coachline/prefs.db, or ~/.local/share/coachline/prefs.db when that variable
    /// is unset, empty or not an absolute path.
    /// </summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(string xdgDataHome, string home)
    {
        // Relative values are invalid under the XDG rules and must be ignored.
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "coachline", "prefs.db");
    }

    /// <summary>Full path of the database file; null for an in-memory store.</summary>
    public string FilePath => _path;

    /// <summary>
    /// The value stored under <paramref name="key"/>, or 0 when there is none. Any phase, main
    /// thread; a dictionary lookup that allocates nothing.
    /// </summary>
    public int GetInt(string key)
    {
        _values.TryGetValue(key, out int value);
        return value;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>: the next read sees it at once,
    /// and the next <see cref="Commit"/> writes it. Any phase, main thread. Writing the value a
    /// key already holds changes nothing and leaves nothing to commit.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        _dirty.Add(key);
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>. For tools and tests; the game reads 0 instead.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A copy of every key and value, for tools and tests.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Number of keys changed since the last successful commit.</summary>
    public int PendingCount => _dirty.Count;

    /// <summary>
    /// Writes every changed key to the file in one transaction. Called by the engine loop at the
    /// end of each frame in which keys changed, on the main thread. Returns false when the values
    /// could not be saved: they stay in memory and pending, and the next call tries again
    /// (reopening the file if need be). Never throws.
    /// </summary>
    public bool Commit()
    {
        if (_disposed)
            return false;
        if (_path == null)
        {
            _dirty.Clear();
            return true;
        }

        bool recreating = false;
        if (_database != null && _database.FileIsMissing())
        {
            // Whatever the old file held exists only in memory now.
            CloseDatabase();
            foreach (string key in _values.Keys)
                _dirty.Add(key);
            recreating = true;
        }

        if (_dirty.Count == 0)
            return true;
        if (_database == null && !TryConnect())
            return false;

        int count = _dirty.Count;
        try
        {
            _database.Write(_dirty, _values);
        }
        catch (Exception e)
        {
            ReportFailure($"Could not save {count} changed {Plural(count, "preference")} to {_path} ({Describe(e)}); keeping them in memory and trying again on the next save.");
            CloseDatabase();
            return false;
        }
        _dirty.Clear();

        if (_failing)
        {
            _failing = false;
            Log($"Saved preferences to {_path} after earlier failures.");
        }
        else if (recreating)
        {
            Log($"Preference file {_path} disappeared while the game was running; wrote all {_values.Count} {Plural(_values.Count, "preference")} to a new one.");
        }
        return true;
    }

    /// <summary>Commits what is still pending and closes the file. Main thread, at shutdown.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Commit();
        _disposed = true;
        CloseDatabase();
    }

    private bool TryConnect()
    {
        var rows = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            try
            {
                _database = PreferenceDatabase.Open(_path, rows);
            }
            catch (PreferenceFileDamagedException damaged)
            {
                if (!TryMoveAside(damaged.Message))
                    return false;
                rows.Clear();
                _database = PreferenceDatabase.Open(_path, rows);
            }
        }
        catch (Exception e)
        {
            ReportFailure($"Could not open preference file {_path} ({Describe(e)}); keeping preferences in memory and trying again on the next save.");
            return false;
        }
        Merge(rows);
        return true;
    }

    private bool TryMoveAside(string reason)
    {
        string aside;
        try
        {
            aside = DamagedFileMover.MoveAside(_path, DateTime.Now);
        }
        catch (Exception e)
        {
            ReportFailure($"Preference file {_path} could not be read ({reason}) and could not be moved aside ({Describe(e)}); keeping preferences in memory and trying again on the next save.");
            return false;
        }
        string outcome = _values.Count == 0
            ? "started with empty preferences"
            : $"will write the {_values.Count} {Plural(_values.Count, "preference")} held in memory to a new file";
        Log($"Preference file {_path} could not be read ({reason}); moved it to {aside} and {outcome}.");
        return true;
    }

    // At start-up memory is empty and this is a plain load. On a later reconnect memory holds this
    // session's truth: it wins, keys only the file knows are adopted, and anything the file lacks
    // or holds differently is written again.
    private void Merge(Dictionary<string, int> rows)
    {
        foreach (KeyValuePair<string, int> row in rows)
        {
            if (!_values.TryGetValue(row.Key, out int value))
                _values.Add(row.Key, row.Value);
            else if (value != row.Value)
                _dirty.Add(row.Key);
        }
        foreach (string key in _values.Keys)
        {
            if (!rows.ContainsKey(key))
                _dirty.Add(key);
        }
    }

    private void CloseDatabase()
    {
        try
        {
            _database?.Dispose();
        }
        catch (Exception)
        {
            // The connection is unusable either way; a fresh one is opened on the next commit.
        }
        _database = null;
    }

    // A failing disk would otherwise write the same line every frame.
    private void ReportFailure(string line)
    {
        if (_failing)
            return;
        _failing = true;
        Log(line);
    }

    private void Log(string line)
    {
        try
        {
            _log(line);
        }
        catch (Exception)
        {
            // A broken log sink must not take the game's saving down with it.
        }
    }

    private static string Describe(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.');

    private static string Plural(int count, string word) => count == 1 ? word : word + "s";
}
