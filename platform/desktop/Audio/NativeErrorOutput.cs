using System.Runtime.InteropServices;
using System.Text;

namespace Coachline.Desktop.Audio;

/// <summary>
/// Holds back what native libraries write to the process's standard error while a piece of
/// start-up runs (the sound system's probing of cards that are not there, dozens of lines), so the
/// caller decides afterwards whether it is worth showing. Linux and macOS; elsewhere the work just
/// runs. Main thread, before the game loop starts.
/// </summary>
internal static partial class NativeErrorOutput
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="work"/> with standard error going to a scratch file; returns what was written there.</summary>
    public static string Capture(Action work)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            work();
            return "";
        }
        string path = Path.Combine(Path.GetTempPath(), $"coachline-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1;
        bool ran = false;
        try
        {
            using (var scratch = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose))
            {
                try
                {
                    Console.Error.Flush();
                    saved = dup(StandardError);
                    if (saved < 0 || dup2((int)scratch.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                    {
                        ran = true;
                        work();
                        return "";
                    }
                    ran = true;
                    work();
                }
                finally
                {
                    if (saved >= 0)
                    {
                        dup2(saved, StandardError);
                        close(saved);
                    }
                }
                scratch.Position = 0;
                using var reader = new StreamReader(scratch, Encoding.UTF8, false, 4096, leaveOpen: true);
                return reader.ReadToEnd();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            // No scratch file or no C library to redirect with: nothing is held back, the work has run or runs now.
            if (!ran) work();
            return "";
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
