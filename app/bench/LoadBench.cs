using System.Diagnostics;
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.App.Bench;

/// <summary>
/// Times every way a player waits for a scene, headless, in one fresh game: the menu at start, the
/// garage opening (a panel of the menu, whose coaches come alive), the first drive, a restart, the
/// return to the menu and a drive after it. The menu stays up only a few frames before the drive,
/// far less than a player looks at it, so whatever it prepares in the background has the least time.
/// </summary>
public static class LoadBench
{
    /// <summary>What one run measured, milliseconds.</summary>
    public sealed record Result(double MenuMs, double GarageMs, double GamePlayMs, double RestartMs, double MenuAgainMs, double GamePlayAgainMs)
    {
        public double MaxMs => new[] { MenuMs, GarageMs, GamePlayMs, RestartMs, MenuAgainMs, GamePlayAgainMs }.Max();
    }

    public static string Line(Result r) => string.Create(CultureInfo.InvariantCulture,
        $"loads: menu_ms={r.MenuMs:0} garage_ms={r.GarageMs:0} gameplay_ms={r.GamePlayMs:0} restart_ms={r.RestartMs:0} menu_again_ms={r.MenuAgainMs:0} gameplay_again_ms={r.GamePlayAgainMs:0} max_ms={r.MaxMs:0}");

    public static Result Measure(Runtime runtime)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try { return Run(runtime); }
        finally { Log.EchoToConsole = echo; }
    }

    private static Result Run(Runtime runtime)
    {
        var host = new HeadlessHost(runtime);
        double Load(string scene)
        {
            runtime.LoadSceneNow(scene);
            return runtime.Stats.LastLoadTicks * 1000.0 / Stopwatch.Frequency;
        }
        double Tap(string button)
        {
            var b = runtime.Find(button)?.Get<UiButton>() ?? throw new InvalidOperationException($"no button {button} to press");
            long start = Stopwatch.GetTimestamp();
            b.Tap();
            // The press takes effect in the frame that follows it.
            host.Step();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double menu = Load(SceneNames.MainMenu);
        host.RunFrames(10);
        double garage = Tap("GerageBtnFuntion");
        host.RunFrames(10);
        Tap("BackForAllBtn3");
        host.RunFrames(10);
        double drive = Load(SceneNames.GamePlay);
        host.RunFrames(60);
        double restart = Load(SceneNames.GamePlay);
        host.RunFrames(60);
        double menuAgain = Load(SceneNames.MainMenu);
        host.RunFrames(10);
        double driveAgain = Load(SceneNames.GamePlay);
        host.RunFrames(10);
        return new Result(menu, garage, drive, restart, menuAgain, driveAgain);
    }
}
