using System.Text;

namespace Coachline.Engine;

/// <summary>
/// The engine log: plain lines, no level or prefix, to standard output and a log file. Tests can
/// capture lines: the kept lines and the listener belong to the logical flow that writes them
/// (a test, or the game's main thread and the work it starts), so games running side by side in
/// one process do not read each other's lines. Safe to call from any thread.
/// </summary>
public static class Log
{
    private sealed class Book
    {
        public readonly object Gate = new();
        public readonly List<string> Lines = new();
        public int Dropped;
        public Action<string>? Listener;
    }

    private static readonly object FileGate = new();
    private static readonly AsyncLocal<Book> FlowBook = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static string? _firstLine;
    private static long _fileBytes;

    /// <summary>The log file is started afresh past this size; the one before is kept as "&lt;name&gt;.1".</summary>
    public const long FileLimit = 1 << 20;
    private static volatile bool _toConsole = true;

    // A flow's book is made on its first use and then follows the work that flow starts.
    private static Book Mine => FlowBook.Value ??= new Book();

    /// <summary>Gives the calling flow its own book now, so work it starts later shares it.</summary>
    internal static void Adopt() => _ = Mine;

    /// <summary>
    /// Number of lines written so far: a mark for <see cref="Since"/>. Only the latest lines are
    /// kept, but a mark stays valid when older lines are let go. Any thread.
    /// </summary>
    public static int Count
    {
        get
        {
            var b = Mine;
            lock (b.Gate) return b.Dropped + b.Lines.Count;
        }
    }

    /// <summary>Whether lines also go to standard output (for the whole process).</summary>
    public static bool EchoToConsole { get => _toConsole; set => _toConsole = value; }

    public static void Line(string? text)
    {
        text ??= "";
        var b = Mine;
        Action<string>? listener;
        lock (b.Gate)
        {
            if (b.Lines.Count > 20000)
            {
                b.Lines.RemoveRange(0, 10000);
                b.Dropped += 10000;
            }
            b.Lines.Add(text);
            listener = b.Listener;
        }
        lock (FileGate)
        {
            if (_toConsole) Console.Out.WriteLine(text);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(text);
                    _fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
                    if (_fileBytes > FileLimit)
                    {
                        OpenFileLocked(_filePath);
                        if (_firstLine != null) _file?.WriteLine(_firstLine);
                    }
                }
                catch (IOException) { }
            }
        }
        listener?.Invoke(text);
    }

    /// <summary>Lines written since the mark `from` (see Count) that are still kept. Any thread.</summary>
    public static List<string> Since(int from)
    {
        var b = Mine;
        lock (b.Gate)
        {
            from = Math.Clamp(from - b.Dropped, 0, b.Lines.Count);
            return b.Lines.GetRange(from, b.Lines.Count - from);
        }
    }

    public static List<string> All() => Since(0);

    /// <summary>Lets go of the kept lines; marks taken before stay valid.</summary>
    public static void Clear()
    {
        var b = Mine;
        lock (b.Gate)
        {
            b.Dropped += b.Lines.Count;
            b.Lines.Clear();
        }
    }

    /// <summary>
    /// Also writes lines to this file (appending), for the whole process; null closes it. A
    /// firstLine is logged as soon as the file is open, before any other thread's line can reach it,
    /// and heads the file again each time it starts afresh. The file holds at most
    /// <see cref="FileLimit"/> bytes before it starts afresh, keeping one older file. Only a plain
    /// file (or none yet) is used.
    /// </summary>
    public static void OpenFile(string? path, string? firstLine = null)
    {
        lock (FileGate)
        {
            _firstLine = firstLine;
            OpenFileLocked(path);
            // Line takes the file's lock again, which this thread holds already.
            if (firstLine != null) Line(firstLine);
        }
    }

    private static void OpenFileLocked(string? path)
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

    /// <summary>Hears every line this flow writes after this call (null stops).</summary>
    public static void SetListener(Action<string>? listener)
    {
        var b = Mine;
        lock (b.Gate) b.Listener = listener;
    }
}
