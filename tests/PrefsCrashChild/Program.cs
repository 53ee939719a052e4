using Coachline.Engine;

namespace Coachline.PrefsCrashChild;

/// <summary>
/// Writer that the crash test kills at random: bumps "Counter" and commits, over and over, and
/// reports each value on stdout only once it is on disk.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Coachline.PrefsCrashChild <prefs.db path>");
            return 64;
        }

        using PreferenceStore store = PreferenceStore.Open(args[0], Console.Error.WriteLine);
        using Stream stdout = Console.OpenStandardOutput();
        var line = new byte[16];
        for (int n = 1; n < int.MaxValue; n++)
        {
            store.SetInt("Counter", n);
            if (!store.Flush())
                return 2;
            // One write per line, and lines this short reach a pipe whole, so the reader never
            // sees half a number.
            n.TryFormat(line, out int length);
            line[length++] = (byte)'\n';
            stdout.Write(line, 0, length);
            stdout.Flush();
        }
        return 0;
    }
}
