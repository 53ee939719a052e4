/*
 * Checks the process-wide log: its memory of lines, its listener and its optional file. Tests take
 * Log.Count as a mark and read back with Log.Since, so lines from earlier tests do not matter.
 * LogTests stays in memory, while LogFileTests opens files or swaps the error stream and therefore
 * runs in a collection of its own. Whatever a test sets on the log, such as a listener or an open
 * file, has to be undone afterwards.
 */
namespace Coachline.Engine.Tests.Services;

public class LogTests
{
    [Fact]
    public void Lines_are_captured_plainly_in_order_and_handed_to_the_listener()
    {
        Log.EchoToConsole = false;
        var heard = new List<string>();
        Log.SetListener(heard.Add);
        try
        {
            int mark = Log.Count;
            Log.Line("Ad is not loaded");
            Log.Line(null);
            Log.Line("second");
            // A null line is stored as an empty one and still counts, hence mark + 3 below.
            Assert.Equal(new[] { "Ad is not loaded", "", "second" }, Log.Since(mark));
            Assert.Equal(Log.Since(mark), heard);
            Assert.Equal(mark + 3, Log.Count);
        }
        finally
        {
            // The listener is static and would go on collecting other tests' lines if it were left
            // in place.
            Log.SetListener(null);
        }
    }

    [Fact]
    public void A_mark_stays_true_after_old_lines_are_let_go()
    {
        Log.EchoToConsole = false;
        int mark = Log.Count;
        for (int i = 0; i < 25000; i++) Log.Line($"line {i}");
        // Count is the number of lines ever written, not the number still held, so positions taken
        // from it keep their meaning.
        Assert.Equal(mark + 25000, Log.Count);
        Assert.Equal(new[] { "line 24998", "line 24999" }, Log.Since(Log.Count - 2));
        int cleared = Log.Count;
        Log.Clear();
        Log.Line("after clear");
        // The position taken before the clear still works: only the line written after it comes
        // back.
        Assert.Equal(new[] { "after clear" }, Log.Since(cleared));
    }

    [Fact]
    public void Lines_from_other_threads_are_all_kept()
    {
        Log.EchoToConsole = false;
        int mark = Log.Count;
        // Eight loops of 100 lines compete for the log; a lost line would leave fewer than 800.
        Parallel.For(0, 8, t => { for (int i = 0; i < 100; i++) Log.Line($"t{t} {i}"); });
        Assert.Equal(800, Log.Since(mark).Count);
    }
}

/// <summary>The log file and the console are the process's own: tests that open the one or capture the other run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessOutputCollection
{
    /// <summary>
    /// The collection definition and the test class are matched by this string, so both refer to
    /// the one constant.
    /// </summary>
    public const string Name = "ProcessOutput";
}

[Collection(ProcessOutputCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("coachline-log-").FullName;

    public void Dispose()
    {
        // The log must let go of its file before the directory is deleted, and later tests must
        // not write into it.
        Log.OpenFile(null);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Lines_also_go_to_a_log_file_when_one_is_open()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-log-").FullName;
        // The folder "sub" does not exist yet, so opening the log has to create it.
        var path = Path.Combine(dir, "sub", "game.log");
        try
        {
            Log.OpenFile(path);
            Log.Line("first line");
            Log.Line("second line");
            // Closing the file first ensures both lines are on disk when it is read.
            Log.OpenFile(null);
            Assert.Equal(new[] { "first line", "second line" }, File.ReadAllLines(path));
        }
        finally
        {
            Log.OpenFile(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_log_file_starts_afresh_past_its_limit_and_keeps_one_older_file()
    {
        Log.EchoToConsole = false;
        string path = Path.Combine(_dir, "coachline.log");
        // This older file must be replaced rather than kept beside a new one: at the end only two
        // files may exist, and this one must be about as long as the limit.
        File.WriteAllText(path + ".1", "oldest");
        // With a one-character line end each line takes 1000 bytes, so 2500 lines write about 2.5
        // million. The 1000 byte margin below is therefore one line.
        string line = new('x', 999);
        Log.OpenFile(path);
        for (int i = 0; i < 2500; i++) Log.Line(line);
        Log.OpenFile(null);

        Assert.InRange(new FileInfo(path).Length, 1, Log.FileLimit);
        Assert.InRange(new FileInfo(path + ".1").Length, Log.FileLimit - 1000, Log.FileLimit + 1000);
        Assert.Equal(new[] { "coachline.log", "coachline.log.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_log_path_that_is_not_a_plain_file_is_not_written()
    {
        Log.EchoToConsole = false;
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the process, so it is put back in the finally block even if
        // the log call throws.
        Console.SetError(err);
        // On Linux /dev/full is a device that refuses writes for lack of space; the log must
        // report the path on the error stream and not throw.
        try { Log.OpenFile("/dev/full"); Log.Line("nowhere"); }
        finally { Console.SetError(old); }
        Assert.Contains("/dev/full", err.ToString());
    }

    [Fact]
    public void A_browser_launcher_that_fails_is_logged()
    {
        Log.EchoToConsole = false;
        int mark = Log.Count;
        // "false" is the Unix command that does nothing but exit with code 1, so the launch itself
        // works and the failure shows only in the exit code.
        var app = new AppServices { LaunchExternalPages = true, BrowserLauncher = "false" };
        // The result is true although the launcher fails, because the address was accepted and the
        // exit code is known only later.
        Assert.True(app.OpenUrl("https://example.com/privacy"));
        // The launcher's verdict comes from a pool thread; on a loaded machine that can take a while.
        // Other tests' lines about example.com (refused addresses) may share the log: look for this one's.
        const string verdict = "Could not open https://example.com/privacy";
        // The 90 seconds are only an upper bound; the loop looks every 25 ms and stops once the
        // line appears.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < deadline && !Log.Since(mark).Any(l => l.Contains(verdict))) Thread.Sleep(25);
        var lines = Log.Since(mark);
        Assert.True(lines.Count(l => l.Contains(verdict)) == 1, "lines since the mark:\n" + string.Join("\n", lines));
        string logged = lines.Single(l => l.Contains(verdict));
        Assert.Contains("exited with code 1", logged);
    }
}
