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
            try { _file?.WriteLine(text); } catch (IOException) { }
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
    /// firstLine is logged as soon as the file is open, before any other thread's line can reach it.
    /// </summary>
    public static void OpenFile(string? path, string? firstLine = null)
    {
        lock (FileGate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
            }
            // Line takes the file's lock again, which this thread holds already.
            if (firstLine != null) Line(firstLine);
        }
    }

    /// <summary>Hears every line this flow writes after this call (null stops).</summary>
    public static void SetListener(Action<string>? listener)
    {
        var b = Mine;
        lock (b.Gate) b.Listener = listener;
    }
}
