using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Coachline.Engine;

/// <summary>
/// Persistent key -> int32 map. Reads come from memory; the keys changed in a frame are handed at
/// frame end to a writer thread, which commits them to SQLite in frame order. No frame ever waits
/// for the disk or for another process's lock.
/// </summary>
/// <remarks>
/// <para>The public members are for the main thread only. The writer owns the database connection;
/// the two meet in a handful of fields under one lock, held only to swap a few entries.</para>
/// <para>The save is read before anything is written, so a full disk or a read-only file still
/// shows the player's values; a save that cannot be read at all is never written over until it has
/// been read. Only keys this session changed are written. One game per save: a second copy is
/// refused (or runs without saving). A file replaced under the running game is noticed by its
/// identity and read again: its values are kept, and this session's changes are written into it.
/// A damaged SQLite file is moved aside; anything else at the path is refused and left alone.</para>
/// <para>Nothing here throws for I/O trouble once open; it reports through the log callback, one
/// line per event: once when saving starts failing, once when it works again (at most one such
/// pair a minute), and at shutdown if changes could not be saved.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan QuietAfterReport = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(5);

    // Room made up front for keys changed between two commits, and for new keys, so that the
    // first change of a session, made mid-drive, grows no collection (a game changes a few at a time).
    private const int SpareKeys = 64;

    // Main thread.
    private readonly Dictionary<string, int> _values = new(SpareKeys, StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(SpareKeys, StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(SpareKeys, StringComparer.Ordinal);
    private readonly List<(string Key, int Value, bool Force)> _adopting = new();
    private readonly string? _path;
    private readonly bool _saving;
    private readonly Action<string>? _log;
    private readonly object _logGate = new();
    private bool _disposed;
    private int _notSaved;

    // Shared, under _gate.
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _outbox = new(SpareKeys, StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly List<(string Key, int Value, bool Force)> _adoptions = new();
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private long _handedOff;
    private long _attempted;
    private bool _urgent;
    private bool _stopping;
    private volatile bool _failing;
    private volatile bool _adoptionsWaiting;

    // Writer thread (and Open, before the writer starts).
    private readonly Dictionary<string, int> _known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _session = new(StringComparer.Ordinal);
    private readonly HashSet<string> _protected = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _work = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _writer;
    private PreferenceDatabase? _database;
    private FileStatus _identity;
    private SessionLock? _lock;
    private bool _baseUnknown;
    private bool _lockLost;
    private TimeSpan _retryIn = TimeSpan.Zero;
    private TimeSpan _retryAt;
    private bool _failureReported;
    private TimeSpan _lastReport = TimeSpan.MinValue;
    private int _connects;

    /// <summary>How often the writer has opened the file again (each time with a quick_check): for tests of backing off.</summary>
    internal int Reconnects => Volatile.Read(ref _connects);

    private PreferenceStore(string? path, Action<string>? log, bool saving)
    {
        _path = path;
        _log = log ?? (_ => { });
        _saving = saving;
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/> and loads every value into memory. Called once at
    /// start-up on the main thread. With <paramref name="save"/> false the save is only read and
    /// this session's changes stay in memory. Throws <see cref="PreferenceFileRefusedException"/>
    /// (one-line message) when the path holds something that is not this game's save, or when
    /// another copy of the game has the save open; never throws for I/O trouble.
    /// <paramref name="log"/> receives plain one-line texts, possibly from the writer thread, and may be null.
    /// </summary>
    public static PreferenceStore Open(string path, Action<string> log, bool save = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var store = new PreferenceStore(Path.GetFullPath(path), log, save);
        try
        {
            store.Load();
        }
        catch
        {
            store._database?.Dispose();
            store._lock?.Withdraw();
            throw;
        }
        if (save)
        {
            store._writer = new Thread(store.WriterLoop) { IsBackground = true, Name = "preference writer" };
            store._writer.Start();
        }
        return store;
    }

    /// <summary>
    /// Throws <see cref="PreferenceFileRefusedException"/> when <paramref name="path"/> holds
    /// something that is not this game's save, exactly as <see cref="Open"/> would, touching nothing.
    /// </summary>
    public static void CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        new PreferenceStore(Path.GetFullPath(path), null, true).Inspect(checkOwnership: true);
    }

    /// <summary>A store backed by no file at all, for tests and benchmarks; commits always succeed.</summary>
    public static PreferenceStore CreateInMemory() => new(null, null, false);

    /// <summary>
    /// $XDG_DATA_HOME/coachline/prefs.db, or ~/.local/share/coachline/prefs.db when that variable
    /// is unset, empty or not an absolute path.
    /// </summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(string? xdgDataHome, string? home)
    {
        // Relative values are invalid under the XDG rules and must be ignored.
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home!, ".local", "share");
        return Path.Combine(dataHome, "coachline", "prefs.db");
    }

    /// <summary>Full path of the database file; null for an in-memory store.</summary>
    public string? FilePath => _path;

    // The file of a store that has one: every caller is on a path only a file-backed store takes.
    private string FilePathOrFail => _path ?? throw new InvalidOperationException("an in-memory store has no file");

    /// <summary>False for an in-memory store and for one opened without saving.</summary>
    public bool Saves => _saving;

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
    /// and the next <see cref="Commit"/> hands it to the writer. Any phase, main thread. Writing
    /// the value a key already holds changes nothing and leaves nothing to commit.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        _changed.Add(key);
        _dirty.Add(key);
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>. For tools and tests; the game reads 0 instead.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A copy of every key and value, for tools and tests.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Number of changed keys not yet saved (not counting those that this session can never save).</summary>
    public int PendingCount
    {
        get
        {
            if (!_saving)
                return _dirty.Count;
            lock (_gate)
            {
                int count = _pending.Count;
                foreach (string key in _outbox.Keys)
                {
                    if (!_pending.ContainsKey(key))
                        count++;
                }
                foreach (string key in _dirty)
                {
                    if (!_pending.ContainsKey(key) && !_outbox.ContainsKey(key))
                        count++;
                }
                return count;
            }
        }
    }

    /// <summary>
    /// Hands every changed key to the writer, which commits them in one transaction, and takes in
    /// what the writer read from a file replaced under the game. Called by the engine loop at the
    /// end of every frame, on the main thread; never waits for the disk. Returns false while saving
    /// is failing (the values stay in memory and the writer keeps trying, less and less often).
    /// </summary>
    public bool Commit()
    {
        if (_disposed)
            return false;
        if (_adoptionsWaiting)
            TakeAdoptions();
        if (!_saving)
        {
            _dirty.Clear();
            return true;
        }
        if (_dirty.Count > 0)
            HandOff(urgent: false);
        return !_failing;
    }

    /// <summary>
    /// Commits and waits until the writer has tried to save everything handed to it so far, trying
    /// at once even while it is backing off. True when everything is saved. For tools, tests and
    /// shutdown; the game loop uses <see cref="Commit"/>.
    /// </summary>
    public bool Flush() => Flush(Timeout.InfiniteTimeSpan);

    private bool Flush(TimeSpan timeout)
    {
        if (_disposed)
            return false;
        Commit();
        if (!_saving)
            return true;
        lock (_gate)
        {
            long target = ++_handedOff;
            _urgent = true;
            Monitor.PulseAll(_gate);
            var waited = Stopwatch.StartNew();
            while (_attempted < target && _writer!.IsAlive)
            {
                TimeSpan left = timeout == Timeout.InfiniteTimeSpan ? Timeout.InfiniteTimeSpan : timeout - waited.Elapsed;
                if (left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(_gate, left);
            }
            return _attempted >= target && !_failing && _pending.Count == 0 && _outbox.Count == 0;
        }
    }

    /// <summary>Saves what is still pending (waiting a few seconds at most) and closes the file. Main thread, at shutdown.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_path != null && !_saving)
        {
            Commit();
            _disposed = true;
            _notSaved = _changed.Count;
            if (_notSaved > 0)
                Log($"Preferences were opened without saving; {Changes(_notSaved)} made in this session {(_notSaved == 1 ? "was" : "were")} not saved to {_path}.");
            return;
        }
        if (!_saving)
        {
            _disposed = true;
            return;
        }

        Flush(ShutdownWait);
        _disposed = true;
        int unsaved;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            unsaved = _pending.Count + _outbox.Count(e => !_pending.ContainsKey(e.Key)) + _held.Count;
        }
        if (!_writer!.Join(ShutdownWait))
            Log($"Preference writer did not finish; closing anyway.");
        if (unsaved > 0)
            Log($"Could not save {Changes(unsaved)} to {_path}; {(unsaved == 1 ? "it is" : "they are")} lost with this session.");
    }

    private void HandOff(bool urgent)
    {
        lock (_gate)
        {
            foreach (string key in _dirty)
                _outbox[key] = _values[key];
            _handedOff++;
            _urgent |= urgent;
            Monitor.PulseAll(_gate);
        }
        _dirty.Clear();
    }

    // Values read from a file put in place of ours: they win for every key this session has not
    // changed (and, forced, for keys changed before the file could be read at all).
    private void TakeAdoptions()
    {
        lock (_gate)
        {
            _adopting.AddRange(_adoptions);
            _adoptions.Clear();
            _adoptionsWaiting = false;
        }
        foreach ((string key, int value, bool force) in _adopting)
        {
            if (force)
            {
                _changed.Remove(key);
                _dirty.Remove(key);
            }
            else if (_changed.Contains(key))
            {
                continue;
            }
            _values[key] = value;
        }
        _adopting.Clear();
    }

    // ---- Start-up (main thread, before the writer exists) ----

    private void Load()
    {
        FileStatus status = Inspect(checkOwnership: true);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path!)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by the first commit that needs the folder.
        }

        if (_saving)
        {
            _lock = SessionLock.TryTake(FilePathOrFail, out bool heldElsewhere);
            if (heldElsewhere)
                throw new PreferenceFileRefusedException($"{_path} is in use by another copy of the game", inUse: true);
            SetStaleLogAside(status);
        }
        if (!status.Exists)
            return;

        var rows = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<(string? Key, string Description)>();
        try
        {
            // Every commit of ours ends in the main file, so a log beside an empty one holds
            // nothing that was ever saved, and replaying it would bring in someone else's rows.
            if (status.Size == 0 && new FileInfo(_path + "-wal") is { Exists: true, Length: > 0 })
                throw new PreferenceFileDamagedException("it is empty but has a log beside it");
            _database = PreferenceDatabase.Open(FilePathOrFail, rows, skipped, readOnly: !_saving);
            _identity = FileStatus.Of(FilePathOrFail);
            _lock?.Remember(_identity);
            if (!_saving)
            {
                _database.Dispose();
                _database = null;
            }
        }
        catch (PreferenceFileDamagedException damaged)
        {
            rows.Clear();
            skipped.Clear();
            // Without the lock (a folder that takes no new files) the writer moves it aside later.
            if (_lock != null)
                MoveDamagedAside(damaged.Message, startup: true);
            else
                Log($"Preference file {_path} could not be read ({damaged.Message}); starting with empty preferences.");
        }
        catch (PreferenceFileRefusedException)
        {
            throw;
        }
        catch (Exception) when (IsEmptyOrMissing(_path + "-wal") && IsEmptyOrMissing(_path + "-journal") && TryReadSnapshot(rows, skipped))
        {
            // Read as it stands; the writer opens it properly once the disk lets it.
            _database?.Dispose();
            _database = null;
        }
        catch (Exception e)
        {
            _baseUnknown = true;
            Log($"Could not read preference file {_path} ({Describe(e)}); starting from defaults, and nothing is written over the saved values until they can be read.");
            return;
        }

        foreach (KeyValuePair<string, int> row in rows)
        {
            _values[row.Key] = row.Value;
            _known[row.Key] = row.Value;
        }
        _values.EnsureCapacity(_values.Count + SpareKeys);
        NoteSkipped(skipped);
    }

    private static bool IsEmptyOrMissing(string file) => new FileInfo(file) is { Exists: false } or { Length: 0 };

    private bool TryReadSnapshot(Dictionary<string, int> rows, List<(string? Key, string Description)> skipped)
    {
        rows.Clear();
        skipped.Clear();
        try
        {
            PreferenceDatabase.ReadSnapshot(FilePathOrFail, rows, skipped);
            _identity = FileStatus.Of(FilePathOrFail);
            return true;
        }
        catch (Exception e) when (e is not PreferenceFileRefusedException)
        {
            rows.Clear();
            skipped.Clear();
            return false;
        }
    }

    /// <summary>
    /// Refuses anything at the path that is not plainly a save of this game: a folder, device or
    /// FIFO, a file that is not an SQLite database, or an empty file that no earlier run made.
    /// </summary>
    private FileStatus Inspect(bool checkOwnership)
    {
        FileStatus status;
        try
        {
            status = FileStatus.Of(FilePathOrFail);
        }
        catch (IOException)
        {
            return FileStatus.Missing; // unreachable: reading reports it
        }
        switch (status.Kind)
        {
            case FileKind.Folder:
                throw new PreferenceFileRefusedException($"{_path} is a folder, not a save file; nothing was changed");
            case FileKind.Special:
                throw new PreferenceFileRefusedException($"{_path} is a device, pipe or socket, not a save file; nothing was changed");
            case FileKind.Missing:
                return status;
        }
        if (status.Size == 0)
        {
            // SQLite takes an empty file for a new database. One of ours is empty only when an
            // earlier run stopped before its first write, and then our lock file sits beside it.
            if (checkOwnership && !File.Exists(SessionLock.PathFor(FilePathOrFail)))
                throw new PreferenceFileRefusedException($"{_path} is an empty file that this game did not make; nothing was changed");
            return status;
        }
        byte[] head = new byte[SqliteHeader.Length];
        int read = 0;
        try
        {
            using var file = new FileStream(FilePathOrFail, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return status; // unreadable: reading reports it, and nothing is written over it
        }
        if (read < head.Length || !head.AsSpan().SequenceEqual(SqliteHeader))
            throw new PreferenceFileRefusedException($"{_path} is not a save of this game (not an SQLite database); nothing was changed");
        return status;
    }

    // A -wal left by a crash belongs to the file it was written for. If the save has been replaced
    // since (a backup put back), replaying that log into it would mix two saves, so it goes aside.
    private void SetStaleLogAside(FileStatus save)
    {
        if (_lock == null || !save.Exists)
            return;
        string wal = _path + "-wal";
        FileStatus log;
        try
        {
            log = FileStatus.Of(wal);
        }
        catch (IOException)
        {
            return;
        }
        if (log.Kind != FileKind.Regular || log.Size == 0)
            return;
        (ulong Device, ulong Inode)? remembered = _lock.Remembered();
        if (remembered == null || remembered == (save.Device, save.Inode))
            return;
        try
        {
            string aside = DamagedFileMover.MoveAside(wal, DateTime.Now, ".stale-");
            string shm = _path + "-shm";
            if (File.Exists(shm))
                File.Move(shm, shm + aside[wal.Length..]);
            Log($"Preference file {_path} was replaced since the game last ran; its old log {wal} was moved to {aside} instead of being replayed into it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"Preference file {_path} was replaced since the game last ran, and its old log {wal} could not be moved aside ({Describe(e)}).");
        }
    }

    private void NoteSkipped(List<(string? Key, string Description)> skipped)
    {
        if (skipped.Count == 0)
            return;
        foreach ((string? key, _) in skipped)
        {
            if (key != null)
                _protected.Add(key);
        }
        string list = string.Join(", ", skipped.Take(5).Select(s => s.Description)) + (skipped.Count > 5 ? $" and {skipped.Count - 5} more" : "");
        Log($"Preference file {_path}: skipped {skipped.Count} {Plural(skipped.Count, "entry", "entries")} the game cannot read ({list}); {(skipped.Count == 1 ? "it stays" : "they stay")} in the file unchanged.");
    }

    private bool MoveDamagedAside(string reason, bool startup)
    {
        string aside;
        try
        {
            aside = DamagedFileMover.MoveAside(FilePathOrFail, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"Preference file {_path} could not be read ({reason}) and could not be moved aside ({Describe(e)}); keeping preferences in memory and trying again later.");
            return false;
        }
        string outcome = startup || _known.Count == 0
            ? "started with empty preferences"
            : $"will write the {_known.Count} {Plural(_known.Count, "preference")} held in memory to a new file";
        Log($"Preference file {_path} could not be read ({reason}); moved it to {aside} and {outcome}.");
        return true;
    }

    // ---- Writer thread ----

    private void WriterLoop()
    {
        while (true)
        {
            long batch;
            lock (_gate)
            {
                while (true)
                {
                    bool work = _outbox.Count > 0 || _pending.Count > 0;
                    bool due = _urgent || _clock.Elapsed >= _retryAt;
                    if ((work && due) || _urgent || _stopping)
                        break;
                    if (work)
                        Monitor.Wait(_gate, TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond, (_retryAt - _clock.Elapsed).Ticks)));
                    else
                        Monitor.Wait(_gate);
                }
                if (_stopping && !_urgent)
                    break;
                foreach (KeyValuePair<string, int> entry in _outbox)
                    _pending[entry.Key] = entry.Value;
                _outbox.Clear();
                batch = _handedOff;
                _urgent = false;
                _work.Clear();
                foreach (KeyValuePair<string, int> entry in _pending)
                    _work[entry.Key] = entry.Value;
            }

            bool saved;
            try
            {
                saved = _work.Count == 0 || TryWrite();
            }
            catch (Exception e)
            {
                // An exception must never end this thread: the process would go down with it.
                saved = Failed(e);
            }
            lock (_gate)
            {
                if (saved)
                {
                    foreach (string key in _work.Keys)
                        _pending.Remove(key);
                }
                _failing = !saved;
                _attempted = Math.Max(_attempted, batch);
                Monitor.PulseAll(_gate);
            }
        }
        CloseDatabase();
        _lock?.Dispose();
    }

    /// <summary>One attempt at committing <see cref="_work"/>; false (logged once per run of failures) when it could not be.</summary>
    private bool TryWrite()
    {
        foreach (KeyValuePair<string, int> entry in _work)
            _session[entry.Key] = entry.Value;
        if (_lockLost)
            return HoldBack(_work.Keys);

        try
        {
            if (_lock == null)
            {
                _lock = SessionLock.TryTake(FilePathOrFail, out bool heldElsewhere);
                if (heldElsewhere)
                {
                    _lockLost = true;
                    Log($"Preference file {_path} is now in use by another copy of the game; this session's changes are kept in memory only.");
                    return HoldBack(_work.Keys);
                }
            }

            if (_database != null && !FileStatus.Of(FilePathOrFail).SameFileAs(_identity))
            {
                // SQLite would go on writing into the file it has open, not the one at the path.
                CloseDatabase();
            }
            var extra = new Dictionary<string, int>(StringComparer.Ordinal);
            bool disappeared = false;
            if (_database == null && !Connect(extra, out disappeared))
                return Failed(null);

            foreach (KeyValuePair<string, int> entry in extra)
                _work.TryAdd(entry.Key, entry.Value);
            foreach (string key in _protected)
            {
                if (_work.Remove(key) && _session.ContainsKey(key))
                {
                    lock (_gate)
                    {
                        _held.Add(key);
                        _pending.Remove(key);
                    }
                }
            }
            if (_work.Count == 0)
                return Succeeded(false);

            _database!.Write(_work);
            foreach (KeyValuePair<string, int> entry in _work)
                _known[entry.Key] = entry.Value;
            _identity = FileStatus.Of(FilePathOrFail);
            _lock?.Remember(_identity);
            return Succeeded(disappeared);
        }
        catch (Exception e)
        {
            CloseDatabase();
            return Failed(e);
        }
    }

    /// <summary>
    /// Opens the file again (new, replaced, or after a failure) and works out what it lacks: the
    /// session's changes always, and on a file put in our place also what memory alone now holds.
    /// </summary>
    private bool Connect(Dictionary<string, int> extra, out bool disappeared)
    {
        disappeared = false;
        Interlocked.Increment(ref _connects);
        FileStatus status;
        try
        {
            status = Inspect(checkOwnership: false);
        }
        catch (PreferenceFileRefusedException e)
        {
            ReportFailure($"Could not save preferences: {e.Message}; keeping them in memory and trying again later.");
            return false;
        }
        disappeared = !status.Exists && _identity.Exists;
        if (status.Exists && status.Size > 0)
            SetStaleLogAside(status);
        MatchSidecarModes();

        var rows = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<(string? Key, string Description)>();
        try
        {
            _database = PreferenceDatabase.Open(FilePathOrFail, rows, skipped, readOnly: false);
        }
        catch (PreferenceFileDamagedException damaged)
        {
            if (!MoveDamagedAside(damaged.Message, startup: false))
                return false;
            rows.Clear();
            skipped.Clear();
            _database = PreferenceDatabase.Open(FilePathOrFail, rows, skipped, readOnly: false);
        }
        catch (PreferenceFileRefusedException e)
        {
            ReportFailure($"Could not save preferences: {e.Message}; keeping them in memory and trying again later.");
            return false;
        }

        NoteNewlySkipped(skipped);
        var adopt = new List<(string Key, int Value, bool Force)>();
        bool replacedUnderUs = false;
        if (_baseUnknown)
        {
            // Changes made before the save could be read started from defaults, not from the
            // player's values: the file wins wherever it has a value.
            int replaced = 0;
            foreach (KeyValuePair<string, int> row in rows)
            {
                if (_work.Remove(row.Key) | _session.Remove(row.Key))
                    replaced++;
                adopt.Add((row.Key, row.Value, true));
            }
            lock (_gate)
            {
                foreach (KeyValuePair<string, int> row in rows)
                {
                    _outbox.Remove(row.Key);
                    _pending.Remove(row.Key);
                }
            }
            _baseUnknown = false;
            Log($"Read preference file {_path} at last: {rows.Count} saved {Plural(rows.Count, "value")} loaded{(replaced > 0 ? $", replacing {Changes(replaced)} made before it could be read" : "")}.");
        }
        else
        {
            foreach (KeyValuePair<string, int> row in rows)
            {
                if (!_session.ContainsKey(row.Key) && (!_known.TryGetValue(row.Key, out int known) || known != row.Value))
                    adopt.Add((row.Key, row.Value, false));
            }
            // What the file lacks or holds differently: this session's changes, and what only
            // memory holds now that the file it came from is gone.
            foreach (KeyValuePair<string, int> entry in _session)
            {
                if (!rows.TryGetValue(entry.Key, out int value) || value != entry.Value)
                    extra[entry.Key] = entry.Value;
            }
            foreach (KeyValuePair<string, int> entry in _known)
            {
                if (!rows.ContainsKey(entry.Key) && !_session.ContainsKey(entry.Key) && !_protected.Contains(entry.Key))
                    extra[entry.Key] = entry.Value;
            }
            replacedUnderUs = status.Exists && (adopt.Count > 0 || extra.Keys.Any(key => !_work.ContainsKey(key)));
        }
        foreach ((string key, int value, _) in adopt)
            _known[key] = value;
        if (adopt.Count > 0)
        {
            lock (_gate)
            {
                _adoptions.AddRange(adopt);
                _adoptionsWaiting = true;
            }
        }
        if (replacedUnderUs)
            Log($"Preference file {_path} was replaced while the game was running; kept its {rows.Count} {Plural(rows.Count, "value")} and wrote this session's changes into it.");
        return true;
    }

    // SQLite gives its -wal and -shm the save's permissions when it makes them. Made while the
    // save was read-only, they would keep every later connection read-only after the save itself
    // is writable again.
    private void MatchSidecarModes()
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            UnixFileMode save = File.GetUnixFileMode(FilePathOrFail);
            if ((save & UnixFileMode.UserWrite) == 0)
                return;
            foreach (string sidecar in new[] { _path + "-wal", _path + "-shm" })
            {
                if (File.Exists(sidecar) && (File.GetUnixFileMode(sidecar) & UnixFileMode.UserWrite) == 0)
                    File.SetUnixFileMode(sidecar, save);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change (another user's files), or gone: opening reports what matters.
        }
    }

    private void NoteNewlySkipped(List<(string? Key, string Description)> skipped)
    {
        skipped.RemoveAll(s => s.Key != null && _protected.Contains(s.Key));
        NoteSkipped(skipped);
    }

    private bool HoldBack(IEnumerable<string> keys)
    {
        lock (_gate)
        {
            foreach (string key in keys)
            {
                _held.Add(key);
                _pending.Remove(key);
            }
        }
        _work.Clear();
        return true;
    }

    private bool Succeeded(bool disappeared)
    {
        _retryIn = TimeSpan.Zero;
        _retryAt = TimeSpan.Zero;
        if (_failureReported)
        {
            _failureReported = false;
            Log($"Saved preferences to {_path} after earlier failures.");
        }
        else if (disappeared)
        {
            Log($"Preference file {_path} disappeared while the game was running; wrote all {_known.Count} {Plural(_known.Count, "preference")} to a new one.");
        }
        return true;
    }

    private bool Failed(Exception? e)
    {
        _retryIn = _retryIn == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(LongestRetry.Ticks, _retryIn.Ticks * 2));
        _retryAt = _clock.Elapsed + _retryIn;
        if (e != null)
        {
            int count = _work.Count;
            ReportFailure($"Could not save {count} changed {Plural(count, "preference")} to {_path} ({Describe(e)}); keeping {(count == 1 ? "it" : "them")} in memory and trying again later.");
        }
        return false;
    }

    // A failing disk would otherwise write the same line every frame, and a nearly full one
    // alternate between failing and working: one report, one recovery, at most once a minute.
    private void ReportFailure(string line)
    {
        if (_failureReported)
            return;
        if (_lastReport != TimeSpan.MinValue && _clock.Elapsed - _lastReport < QuietAfterReport)
            return;
        _failureReported = true;
        _lastReport = _clock.Elapsed;
        Log(line);
    }

    private void CloseDatabase()
    {
        try
        {
            _database?.Dispose();
        }
        catch (Exception)
        {
            // The connection is unusable either way; a fresh one is opened on the next attempt.
        }
        _database = null;
    }

    private void Log(string line)
    {
        try
        {
            lock (_logGate)
                _log?.Invoke(PreferenceDatabase.OneLine(line));
        }
        catch (Exception)
        {
            // A broken log sink must not take the game's saving down with it.
        }
    }

    private static string Describe(Exception e) => PreferenceDatabase.OneLine(e.Message).TrimEnd('.');

    private static string Changes(int count) => count.ToString(CultureInfo.InvariantCulture) + " " + Plural(count, "change");

    private static string Plural(int count, string word, string? plural = null) => count == 1 ? word : plural ?? word + "s";
}
