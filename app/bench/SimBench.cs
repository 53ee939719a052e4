using Coachline.Game.State;
using Coachline.Engine;
using Coachline.Game.Autopilot;
using System.Diagnostics;
using System.Globalization;

namespace Coachline.App.Bench;

/// <summary>
/// Times the game playing itself headless for a number of jobs, from the menu on, and prints one
/// line: jobs done, game seconds, wall seconds of the whole run, play seconds (the loop and the autoplayer, without scene loads
/// and the collections made to read memory), their ratio, the mean physics step and the static
/// colliders it stepped, the scene loads (count, mean and slowest), the peak resident memory and
/// how far the resident memory grew from the end of job 2 to the end of the last, and the ratio over the jobs after
/// the second (the first two also pay for the runtime compiling the code they run through). Exits with 1
/// when the jobs were not all done or a behaviour's exception was logged (those lines follow).
/// </summary>
public static class SimBench
{

    /// <summary>Game time allowed per job before the run is called off (a job takes five minutes or so).</summary>
    public const double SecondsPerJobLimit = 1800;

    /// <summary>What one run measured; times in seconds unless named otherwise.</summary>
    public sealed record Result(int Jobs, double GameSeconds, double WallSeconds, double PlaySeconds, double StepMicroseconds, int StaticColliders,
        IReadOnlyList<double> LoadMs, long PeakRssMb, double RssGrowthPercent, double MeanVehicles, double MeanPedestrians, IReadOnlyList<string> Problems,
        double WarmGameSeconds = 0, double WarmPlaySeconds = 0)
    {
        public double Speedup => GameSeconds / Math.Max(1e-6, PlaySeconds);

        /// <summary>The ratio over the jobs after the second, once the runtime has compiled the code play runs through; 0 with two jobs or fewer.</summary>
        public double WarmSpeedup => WarmPlaySeconds > 0 ? WarmGameSeconds / WarmPlaySeconds : 0;
        public int Loads => LoadMs.Count;
        public double MaxLoadMs => LoadMs.Count > 0 ? LoadMs.Max() : 0;
    }

    public static int Run(Runtime runtime, int jobs, TextWriter output, int worldScale = 1, bool incidents = false)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            var r = Measure(runtime, jobs, incidents ? output : null);
            string line = string.Create(CultureInfo.InvariantCulture,
                $"sim: jobs={r.Jobs} game_s={r.GameSeconds:0} wall_s={r.WallSeconds:0.00} play_s={r.PlaySeconds:0.00} speedup={r.Speedup:0} step_us={r.StepMicroseconds:0.0} static_colliders={r.StaticColliders} loads={r.Loads} load_ms={string.Join('/', r.LoadMs.Select(ms => ms.ToString("0", CultureInfo.InvariantCulture)))} load_ms_max={r.MaxLoadMs:0} rss_mb={r.PeakRssMb} rss_growth_pct={r.RssGrowthPercent:0.0} vehicles={r.MeanVehicles:0.0} pedestrians={r.MeanPedestrians:0.0} warm_speedup={r.WarmSpeedup:0}");
            // A bench of a world held several times over says so at the end of its line.
            output.WriteLine(worldScale > 1 ? line + " world_scale=" + worldScale.ToString(CultureInfo.InvariantCulture) : line);
            foreach (var p in r.Problems) output.WriteLine("sim-problem: " + p);
            return r.Problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
    }

    /// <summary>Plays the jobs; with an incident writer, each touch the driving record counts is written to it as it happens
    /// ("incident: job N at T s: ...").</summary>
    public static Result Measure(Runtime runtime, int jobs, TextWriter incidents = null)
    {
        var problems = new List<string>();
        int logMark = Log.Count;
        void ScanLog()
        {
            foreach (var line in Log.Since(logMark))
            {
                if (line.Contains("Exception", StringComparison.Ordinal) && problems.Count < 20) problems.Add(line);
                // With incidents, the autoplayer's and autopilot's own lines (each job's record, failed drives) go with them.
                if (incidents != null && (line.StartsWith("Autoplay:", StringComparison.Ordinal) || line.StartsWith("Autopilot:", StringComparison.Ordinal))) incidents.WriteLine(line);
            }
            logMark = Log.Count;
        }

        // A long run keeps no audio history: it would hold on to every scene whose sounds it lists.
        runtime.Audio.KeepHistory = false;
        var process = Process.GetCurrentProcess();
        long rssAfterSecond = 0, rssLast = 0;
        long playTicks = 0, playAtSecond = 0;
        double gameAtSecond = 0;
        var stats = runtime.Stats;
        stats.TimePhysics = true;
        var wall = Stopwatch.StartNew();
        var loadMs = new List<double>();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        runtime.LoadSceneNow(SceneNames.MainMenu);
        loadMs.Add(Ms(stats.LastLoadTicks));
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
            if (job != 2) return;
            rssAfterSecond = rssLast;
            gameAtSecond = runtime.Clock.Time;
            playAtSecond = playTicks;
        };
        var host = new HeadlessHost(runtime);
        double limit = SecondsPerJobLimit * jobs;
        long vehicleSamples = 0, vehicleSum = 0, pedestrianSum = 0;
        long steps0 = stats.PhysicsSteps, stepTicks0 = stats.PhysicsTicks;
        var hookBefore = Coachline.Game.Traffic.DrivingRecord.IncidentLog;
        var overlapsBefore = Coachline.Game.Traffic.TrafficSimulation.OverlapLog;
        try
        {
            if (incidents != null)
                Coachline.Game.Traffic.DrivingRecord.IncidentLog = line => incidents.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"incident: job {player.JobsCompleted + 1} at {runtime.Clock.Time:0.0} s: {line}"));
            // Traffic running into traffic is no touch of the coach's, but it is told beside them.
            if (incidents != null)
                Coachline.Game.Traffic.TrafficSimulation.OverlapLog = line => incidents.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"overlap: job {player.JobsCompleted + 1} at {runtime.Clock.Time:0.0} s: {line}"));
            while (!runtime.QuitRequested && runtime.Clock.Time < limit)
            {
                int loadsBefore = stats.Loads;
                long loadTicksBefore = stats.LoadTicks;
                long start = Stopwatch.GetTimestamp();
                host.Step();
                long stepped = Stopwatch.GetTimestamp();
                long loaded = stats.LoadTicks - loadTicksBefore;
                if (stats.Loads != loadsBefore) loadMs.Add(Ms(loaded));
                int jobsBefore = player.JobsCompleted;
                bool more = player.Tick();
                long ticked = Stopwatch.GetTimestamp();
                // The collections of a finished job are for reading memory, not part of play.
                playTicks += (stepped - start - loaded) + (player.JobsCompleted == jobsBefore ? ticked - stepped : 0);
                if (runtime.Clock.FrameCount % 60 == 0)
                {
                    vehicleSum += Coachline.Game.Traffic.TrafficSystem.Of(runtime.Scene)?.LiveCount ?? 0;
                    pedestrianSum += Coachline.Game.Traffic.PedestrianSystem.Of(runtime.Scene)?.LiveCount ?? 0;
                    vehicleSamples++;
                }
                if (!more) break;
            }
            wall.Stop();
        }
        finally
        {
            // A run that throws must not leave later runs writing into this one's writer.
            Coachline.Game.Traffic.DrivingRecord.IncidentLog = hookBefore;
            Coachline.Game.Traffic.TrafficSimulation.OverlapLog = overlapsBefore;
        }
        ScanLog();
        process.Refresh();

        double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
        long steps = stats.PhysicsSteps - steps0;
        double growth = rssAfterSecond > 0 && player.JobsCompleted > 2 ? (rssLast - rssAfterSecond) * 100.0 / rssAfterSecond : 0;
        if (player.JobsCompleted < jobs) problems.Insert(0, $"only {player.JobsCompleted} of {jobs} jobs done ({player.Failures} failed runs, {player.DriveFailures} failed drives, last at {player.Stage})");
        return new Result(player.JobsCompleted, runtime.Clock.Time, wall.Elapsed.TotalSeconds, Seconds(playTicks),
            steps > 0 ? Seconds(stats.PhysicsTicks - stepTicks0) * 1e6 / steps : 0, runtime.Scene.Physics.StaticColliderCount,
            loadMs,
            process.PeakWorkingSet64 / (1024 * 1024), growth, vehicleSamples > 0 ? (double)vehicleSum / vehicleSamples : 0,
            vehicleSamples > 0 ? (double)pedestrianSum / vehicleSamples : 0, problems,
            player.JobsCompleted > 2 ? runtime.Clock.Time - gameAtSecond : 0, player.JobsCompleted > 2 ? Seconds(playTicks - playAtSecond) : 0);
    }
}
