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
    private static StreamWriter _file;
    private static bool _toConsole = true;
    private static Action<string> _listener;

    /// <summary>Every line written since the last Clear (kept for scripts and tests).</summary>
    public static int Count { get { lock (Gate) return Captured.Count; } }

    public static bool EchoToConsole { get => _toConsole; set => _toConsole = value; }

    public static void Line(string text)
    {
        text ??= "";
        lock (Gate)
        {
            if (Captured.Count > 20000) Captured.RemoveRange(0, 10000);
            Captured.Add(text);
            if (_toConsole) Console.Out.WriteLine(text);
            try { _file?.WriteLine(text); } catch (IOException) { }
            _listener?.Invoke(text);
        }
    }

    /// <summary>Lines written since index `from` (see Count).</summary>
    public static List<string> Since(int from)
    {
        lock (Gate)
        {
            from = Math.Clamp(from, 0, Captured.Count);
            return Captured.GetRange(from, Captured.Count - from);
        }
    }

    public static List<string> All() => Since(0);

    public static void Clear() { lock (Gate) Captured.Clear(); }

    /// <summary>Also writes lines to this file (appending); null closes it.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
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
        }
    }

    public static void SetListener(Action<string> listener) { lock (Gate) _listener = listener; }
}
