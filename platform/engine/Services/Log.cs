using System.Text;

namespace Coachline.Engine;

/// <summary>
/// The engine log: plain lines, no level or prefix, to standard output and a log file. Tests can
/// capture lines. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> Captured = new();
    private static int _dropped;
    private static StreamWriter _file;
    private static string _filePath;
    private static long _fileBytes;

    /// <summary>The log file is started afresh past this size; the one before is kept as "&lt;name&gt;.1".</summary>
    public const long FileLimit = 1 << 20;
    private static bool _toConsole = true;
    private static Action<string> _listener;

    /// <summary>
    /// Number of lines written so far: a mark for <see cref="Since"/>. Only the latest lines are
    /// kept, but a mark stays valid when older lines are let go. Any thread.
    /// </summary>
    public static int Count { get { lock (Gate) return _dropped + Captured.Count; } }

    public static bool EchoToConsole { get => _toConsole; set => _toConsole = value; }

    public static void Line(string text)
    {
        text ??= "";
        lock (Gate)
        {
            if (Captured.Count > 20000)
            {
                Captured.RemoveRange(0, 10000);
                _dropped += 10000;
            }
            Captured.Add(text);
            if (_toConsole) Console.Out.WriteLine(text);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(text);
                    _fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
                    if (_fileBytes > FileLimit) OpenFileLocked(_filePath);
                }
                catch (IOException) { }
            }
            _listener?.Invoke(text);
        }
    }

    /// <summary>Lines written since the mark `from` (see Count) that are still kept. Any thread.</summary>
    public static List<string> Since(int from)
    {
        lock (Gate)
        {
            from = Math.Clamp(from - _dropped, 0, Captured.Count);
            return Captured.GetRange(from, Captured.Count - from);
        }
    }

    public static List<string> All() => Since(0);

    /// <summary>Lets go of the kept lines; marks taken before stay valid.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            _dropped += Captured.Count;
            Captured.Clear();
        }
    }

    /// <summary>
    /// Also writes lines to this file (appending, at most <see cref="FileLimit"/> bytes before it
    /// starts afresh, keeping one older file); null closes it. Only a plain file or none is used.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate) OpenFileLocked(path);
    }

    private static void OpenFileLocked(string path)
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        _filePath = path;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            FileStatus status = FileStatus.Of(path);
            if (status.Kind is not (FileKind.Regular or FileKind.Missing))
                throw new IOException("it is not a plain file");
            if (status.Size >= FileLimit) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} could not be opened: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    public static void SetListener(Action<string> listener) { lock (Gate) _listener = listener; }
}
