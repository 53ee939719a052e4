using Coachline.Game.State;
using Coachline.Engine;
using Coachline.Game.Autopilot;
using System.Diagnostics;
using System.Globalization;

namespace Coachline.App;

/// <summary>
/// Times the game playing itself headless for a number of jobs, from the menu on, and prints one
/// line: jobs done, game seconds, wall seconds, their ratio, the peak resident memory and how far
/// the resident memory grew from the end of job 2 to the end of the last. Exits with 1 when the
/// jobs were not all done or a behaviour's exception was logged (those lines follow the result).
/// </summary>
public static class SimBench
{

    /// <summary>Game time allowed per job before the run is called off (a job takes five minutes or so).</summary>
    public const double SecondsPerJobLimit = 1800;

    public static int Run(Runtime runtime, int jobs, TextWriter output)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            return Measure(runtime, jobs, output);
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
    }

    private static int Measure(Runtime runtime, int jobs, TextWriter output)
    {
        var problems = new List<string>();
        int logMark = Log.Count;
        void ScanLog()
        {
            foreach (var line in Log.Since(logMark))
                if (line.Contains("Exception", StringComparison.Ordinal) && problems.Count < 20) problems.Add(line);
            logMark = Log.Count;
        }

        // A long run keeps no audio history: it would hold on to every scene whose sounds it lists.
        runtime.Audio.KeepHistory = false;
        var process = Process.GetCurrentProcess();
        long rssAfterSecond = 0, rssLast = 0;
        var wall = Stopwatch.StartNew();
        runtime.LoadSceneNow(SceneNames.MainMenu);
        var player = new Autoplayer(runtime, jobs);
        player.JobCompleted += job =>
        {
            ScanLog();
            // Garbage is not growth: collect before reading the resident size.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            process.Refresh();
            rssLast = process.WorkingSet64;
            if (job == 2) rssAfterSecond = rssLast;
        };
        var host = new HeadlessHost(runtime);
        double limit = SecondsPerJobLimit * jobs;
        long vehicleSamples = 0, vehicleSum = 0;
        while (!runtime.QuitRequested && runtime.Clock.Time < limit)
        {
            host.Step();
            if (!player.Tick()) break;
            if (runtime.Clock.FrameCount % 60 == 0)
            {
                vehicleSum += Coachline.Game.Traffic.TrafficSystem.Of(runtime.Scene)?.LiveCount ?? 0;
                vehicleSamples++;
            }
        }
        wall.Stop();
        ScanLog();
        process.Refresh();

        double gameSeconds = runtime.Clock.Time;
        double wallSeconds = Math.Max(1e-6, wall.Elapsed.TotalSeconds);
        double growth = rssAfterSecond > 0 && player.JobsCompleted > 2 ? (rssLast - rssAfterSecond) * 100.0 / rssAfterSecond : 0;
        long peakMb = process.PeakWorkingSet64 / (1024 * 1024);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c,
            $"sim: jobs={player.JobsCompleted} game_s={gameSeconds:0} wall_s={wallSeconds:0.00} speedup={gameSeconds / wallSeconds:0} rss_mb={peakMb} rss_growth_pct={growth:0.0} vehicles={(vehicleSamples > 0 ? (double)vehicleSum / vehicleSamples : 0):0.0} pedestrians=0"));
        if (player.JobsCompleted < jobs) problems.Insert(0, $"only {player.JobsCompleted} of {jobs} jobs done ({player.Failures} failed runs, {player.DriveFailures} failed drives, last at {player.Stage})");
        foreach (var p in problems) output.WriteLine("sim-problem: " + p);
        return problems.Count == 0 ? 0 : 1;
    }
}
