namespace Coachline.Engine.Tests.Prefs;

/// <summary>
/// Kills a writer process at random moments and checks that every value it reported as committed
/// is still in the file: a crash may lose the frame in flight, never anything before it.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Runs = 200;
    private const int RunsAtOnce = 8;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new();
    private readonly ITestOutputHelper _output;

    public CrashSafetyTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Killed_writer_loses_nothing_it_reported_as_committed()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Coachline.PrefsCrashChild.dll");
        Assert.True(File.Exists(child), "crash child not found next to the tests: " + child);
        int seed = Environment.TickCount;
        _output.WriteLine($"seed {seed}");

        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, Runs, new ParallelOptions { MaxDegreeOfParallelism = RunsAtOnce }, run =>
        {
            string failure = KillOnce(child, Path.Combine(_temp.Path, "run" + run, "prefs.db"), new Random(seed + run));
            if (failure != null)
                failures.Enqueue($"run {run} (seed {seed}): {failure}");
        });

        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine, failures.Take(10)));
    }

    /// <summary>Runs the child until it has reported a value, kills it a little later, and checks the file. Null when all is well.</summary>
    private static string KillOnce(string child, string path, Random random)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);

        using Process process = Process.Start(start);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var reports = new ReportReader(process.StandardOutput);
        if (!reports.FirstReport.Wait(HangGuard))
        {
            process.Kill(entireProcessTree: true);
            return "no report from the child: " + errors.Result;
        }
        if (reports.Last == 0)
            return $"child ended before reporting (exit {WaitForExit(process)}): {errors.Result}";

        Thread.Sleep(random.Next(2, 100));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        reports.Finished.Wait();
        int lastReported = reports.Last;

        var log = new List<string>();
        using PreferenceStore store = PreferenceStore.Open(path, log.Add);
        int counter = store.GetInt("Counter");
        if (log.Count > 0)
            return "reopening logged: " + string.Join(" | ", log);
        // The child may have committed the next value just before it was killed, never more.
        if (counter < lastReported || counter > lastReported + 1)
            return $"Counter is {counter} after the child reported {lastReported}";
        return null;
    }

    private static int WaitForExit(Process process)
    {
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Reads the child's stdout to the end, keeping the last complete line; a cut-off line never counts.</summary>
    private sealed class ReportReader
    {
        private int _last;

        public ReportReader(StreamReader output)
        {
            Finished = Task.Run(() => Read(output));
        }

        public ManualResetEventSlim FirstReport { get; } = new();
        public Task Finished { get; }
        public int Last => Volatile.Read(ref _last);

        private void Read(StreamReader output)
        {
            var line = new StringBuilder();
            int c;
            while ((c = output.Read()) >= 0)
            {
                if (c != '\n')
                {
                    line.Append((char)c);
                    continue;
                }
                Volatile.Write(ref _last, int.Parse(line.ToString()));
                line.Clear();
                FirstReport.Set();
            }
            FirstReport.Set();
        }
    }
}
