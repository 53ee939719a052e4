using Coachline.Game.State;
using Coachline.App.Bench;
using Coachline.App.Scripting;
using Coachline.Engine;

namespace Coachline.App;

/// <summary>
/// Builds the runtime the command line asks for (preferences, settings, scenes) and runs it in the
/// window or headless, with an optional scenario script, autoplay or benchmark.
/// </summary>
public sealed class GameLauncher
{
    public const string Title = "Coachline — Intercity Coach Driver";

    /// <summary>Pixels per side of the launcher's icon; the window's is drawn at <see cref="WindowIconSize"/>.</summary>
    public const int IconSize = 256;
    public const int WindowIconSize = 64;
    private readonly CommandLine _cl;
    private readonly TextWriter _out;

    public GameLauncher(CommandLine cl, TextWriter output)
    {
        _cl = cl;
        _out = output;
    }

    /// <summary>The graphics options the renderer reads every frame, from the player's save.</summary>
    public static void ApplyGraphics(Runtime runtime, GameOptions options)
    {
        runtime.App.Display.Shadows = options.Shadows;
        runtime.App.Display.RenderScale = options.RenderScale;
    }

    public int Run()
    {
        switch (_cl.Bench)
        {
            case "engine": _out.WriteLine(BenchLines.Engine(EngineBench.Run())); return 0;
            case "vehicle": _out.WriteLine(BenchLines.Vehicle(Coachline.Vehicle.VehicleBench.Run())); return 0;
        }

        var settings = LoadSettings();
        using var runtime = CreateRuntime(settings);
        if (_cl.Bench == "frame")
        {
            runtime.LoadSceneNow(_cl.Scene ?? SceneNames.GamePlay);
            // The bench measures with the player's graphics options: a save named with --prefs
            // can hold a render scale or shadows off, to measure them.
            ApplyGraphics(runtime, new GameOptions(runtime.Prefs));
            var result = Coachline.Desktop.FrameBench.Run(runtime, runtime.Scene.Name, screenshotDir: _cl.ScreenshotDir, screenshotAt: _cl.ScreenshotAt, traceAllocations: _cl.AllocTrace, countFragments: _cl.Overdraw);
            foreach (var allocation in result.Allocations) _out.WriteLine(allocation);
            foreach (var count in result.Overdraw) _out.WriteLine(count);
            string line = BenchLines.Frame(result);
            // Night and rain cost differently from noon, so the line says which sky it measured.
            if (_cl.Time != null) line += " time=" + _cl.Time;
            if (_cl.Weather != null) line += " weather=" + _cl.Weather.ToLowerInvariant();
            if (runtime.App.Display.RenderScale != 100) line += " render_scale=" + runtime.App.Display.RenderScale;
            if (!runtime.App.Display.Shadows) line += " shadows=off";
            var traffic = Coachline.Game.Traffic.TrafficSystem.Of(runtime.Scene);
            var walkers = Coachline.Game.Traffic.PedestrianSystem.Of(runtime.Scene);
            _out.WriteLine(line + $" vehicles={traffic?.LiveCount ?? 0} pedestrians={walkers?.LiveCount ?? 0}");
            return 0;
        }
        if (_cl.Bench == "loads")
        {
            _out.WriteLine(LoadBench.Line(LoadBench.Measure(runtime)));
            return 0;
        }
        if (_cl.Bench == "sim")
        {
            WorldCopies.Install(runtime, _cl.WorldScale ?? 1);
            return SimBench.Run(runtime, _cl.Jobs ?? 20, _out, _cl.WorldScale ?? 1, _cl.Incidents);
        }

        string first = _cl.Scene ?? SceneNames.MainMenu;
        if (!runtime.Scenes.Contains(first)) throw new LaunchException($"unknown scene '{first}' (scenes: {string.Join(", ", runtime.Scenes.Names)})");
        ScriptRunner script = null;
        if (_cl.ScriptPath != null)
        {
            List<ScriptCommand> commands;
            try { commands = ScriptParser.Parse(SmallTextFile.Read(_cl.ScriptPath, "script")); }
            catch (FormatException e) { throw new LaunchException(e.Message); }
            catch (ScriptParseException e)
            {
                _out.WriteLine($"ERROR line {e.Line}: {e.Message}");
                return 2;
            }
            script = new ScriptRunner(runtime, commands, _out, GameTools.Driving(runtime));
        }
        runtime.LoadSceneNow(first);
        var autoplay = _cl.Autoplay ? GameTools.Autoplay(runtime, _cl.Jobs, _cl.ScreenshotDir) : null;

        int code = _cl.Headless ? RunHeadless(runtime, script, autoplay) : RunWindow(runtime, script, autoplay);
        // A quit or a frame limit can end the loop before the script does; it says where it stopped.
        script?.Conclude();
        if (script != null && code == 0 && script.Failures > 0) code = 1;
        return code;
    }

    private Settings LoadSettings()
    {
        Settings s;
        if (_cl.SettingsPath != null)
        {
            try { s = Settings.Load(_cl.SettingsPath); }
            catch (FormatException e) { throw new LaunchException(e.Message); }
        }
        else s = LoadDefaultSettings(DefaultSettingsPath(), Log.Line);
        if (_cl.Offline) s.Offline = true;
        if (_cl.Traffic != null)
        {
            s.Traffic = _cl.Traffic;
            s.TrafficFromCommandLine = true;
        }
        return s;
    }

    /// <summary>
    /// The settings file the player never named: a broken one must not stop the game. It is moved
    /// aside (once, with one line) so it can be looked at, and the game starts on defaults.
    /// </summary>
    public static Settings LoadDefaultSettings(string path, Action<string> log)
    {
        if (path == null || !File.Exists(path)) return new Settings();
        try { return Settings.Load(path); }
        catch (FormatException e)
        {
            if (!SmallTextFile.IsRegularFile(path))
            {
                log($"{e.Message}; started with default settings");
                return new Settings();
            }
            string stem = path + ".broken-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = stem;
            try
            {
                for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n;
                File.Move(path, aside);
                log($"{e.Message}; moved it to {aside} and started with default settings");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                log($"{e.Message}; started with default settings");
            }
            return new Settings();
        }
    }

    private static string DefaultSettingsPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dir = !string.IsNullOrEmpty(xdg) ? xdg : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config");
        return dir == null ? null : Path.Combine(dir, "coachline", "settings.json");
    }

    private Runtime CreateRuntime(Settings settings)
    {
        // Scripts and benchmarks never touch the player's save unless --prefs names a file.
        bool scratch = _cl.PrefsPath == null && (_cl.ScriptPath != null || _cl.Bench != null || _cl.Autoplay);
        PreferenceStore prefs;
        string path = scratch ? null : _cl.PrefsPath ?? PreferenceStore.DefaultPath();
        try
        {
            // The log goes beside the save, so only once the save's path is known to hold nothing
            // that is not ours. A bug report quotes the log; its first line says which build wrote it.
            if (path != null)
            {
                PreferenceStore.CheckPath(path);
                Log.OpenFile(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", "coachline.log"), AppVersion.Line);
            }
            else Log.Line(AppVersion.Line);
            prefs = path == null ? PreferenceStore.CreateInMemory() : PreferenceStore.Open(path, Log.Line, save: !_cl.NoSave);
        }
        catch (PreferenceFileRefusedException e)
        {
            throw new LaunchException(e.Message + (e.InUse ? " (close it, or start this one with --no-save to play without saving)" : ""));
        }
        var app = new AppServices { Settings = settings, LaunchExternalPages = !_cl.Headless && _cl.ScriptPath == null && _cl.Bench == null };
        app.PrepareInBackground = true;
        if (_cl.Seed is { } seed) app.Seed = seed;
        if (_cl.Time != null) app.LaunchValues[Coachline.Game.View.SkyView.TimeValue] = _cl.Time;
        if (_cl.Weather != null) app.LaunchValues[Coachline.Game.View.SkyView.WeatherValue] = _cl.Weather;
        // The audio history is for tests; a long run would keep every played source alive.
        var runtime = new Runtime(prefs, app);
        runtime.Audio.KeepHistory = false;
        Coachline.Game.Scenes.GameScenes.Register(runtime.Scenes);
        return runtime;
    }

    private int RunHeadless(Runtime runtime, ScriptRunner script, IAutoplay autoplay)
    {
        var host = new HeadlessHost(runtime);
        int limit = _cl.Frames ?? (script != null || autoplay != null ? int.MaxValue : 600);
        for (int i = 0; i < limit && !runtime.QuitRequested; i++)
        {
            host.Step();
            if (script != null && !script.Tick()) break;
            if (autoplay != null && !autoplay.Tick()) break;
        }
        return 0;
    }

    private int RunWindow(Runtime runtime, ScriptRunner script, IAutoplay autoplay)
    {
        // The player's display options; scripted and automatic runs open the usual 1280×720 window.
        var chosen = new GameOptions(runtime.Prefs);
        bool player = script == null && autoplay == null;
        var options = new Coachline.Desktop.DesktopOptions
        {
            Title = Title,
            MaxFrames = _cl.Frames ?? 0,
            ScreenshotDir = _cl.ScreenshotDir,
            Fullscreen = _cl.Fullscreen || (player && chosen.Fullscreen),
            VSync = chosen.VSync,
            AntiAliasing = chosen.AntiAliasing,
            Icon = Coachline.Game.Art.GameIcon.Draw(WindowIconSize),
        };
        if (player && chosen.WindowSize is { } size)
        {
            options.Width = size.Width;
            options.Height = size.Height;
            options.Position = chosen.WindowPosition;
        }
        ApplyGraphics(runtime, chosen);
        options.ScreenshotAtFrame.AddRange(_cl.ScreenshotAt);
        var host = new Coachline.Desktop.DesktopHost(runtime, options);
        if (script != null) script.Screenshot = host.RequestScreenshot;
        if (autoplay != null) autoplay.Screenshot = _cl.ScreenshotDir != null ? host.RequestScreenshot : null;
        bool scriptDone = false;
        int code = host.Run(() =>
        {
            if (script != null && !scriptDone && !script.Tick()) { scriptDone = true; return false; }
            if (autoplay != null && !autoplay.Tick()) return false;
            return true;
        });
        // The window reopens where the player left it.
        var d = runtime.App.Display;
        if (player && code == 0)
        {
            chosen.StoreWindow(d.WindowX, d.WindowY, d.WindowWidth, d.WindowHeight);
            if (!_cl.Fullscreen) chosen.Fullscreen = d.Fullscreen;
        }
        return code;
    }
}
