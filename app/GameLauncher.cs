using Coachline.Game.State;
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
    private readonly CommandLine _cl;
    private readonly TextWriter _out;

    public GameLauncher(CommandLine cl, TextWriter output)
    {
        _cl = cl;
        _out = output;
    }

    public int Run()
    {
        switch (_cl.Bench)
        {
            case "engine": _out.WriteLine(EngineBench.Run()); return 0;
            case "vehicle": _out.WriteLine(Coachline.Vehicle.VehicleBench.Run()); return 0;
        }

        var settings = LoadSettings();
        using var runtime = CreateRuntime(settings);
        if (_cl.Bench == "frame")
        {
            runtime.LoadSceneNow(_cl.Scene ?? SceneNames.GamePlay);
            string line = Coachline.Desktop.FrameBench.Run(runtime, runtime.Scene.Name);
            var traffic = Coachline.Game.Traffic.TrafficSystem.Of(runtime.Scene);
            _out.WriteLine(line + $" vehicles={traffic?.LiveCount ?? 0} pedestrians=0");
            return 0;
        }
        if (_cl.Bench == "sim") return SimBench.Run(runtime, _cl.Jobs ?? 20, _out);

        string first = _cl.Scene ?? SceneNames.MainMenu;
        if (!runtime.Scenes.Contains(first)) throw new LaunchException($"unknown scene '{first}' (scenes: {string.Join(", ", runtime.Scenes.Names)})");
        ScriptRunner script = null;
        if (_cl.ScriptPath != null)
        {
            List<ScriptCommand> commands;
            try { commands = ScriptParser.Parse(File.ReadAllText(_cl.ScriptPath)); }
            catch (IOException e) { throw new LaunchException($"script {_cl.ScriptPath} cannot be read: {e.Message}"); }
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
        if (script != null && code == 0 && script.Failures > 0) code = 1;
        return code;
    }

    private Settings LoadSettings()
    {
        Settings s;
        string path = _cl.SettingsPath ?? DefaultSettingsPath();
        try { s = path != null && (File.Exists(path) || _cl.SettingsPath != null) ? Settings.Load(path) : new Settings(); }
        catch (FormatException e) { throw new LaunchException(e.Message); }
        if (_cl.Offline) s.Offline = true;
        if (_cl.Traffic != null)
        {
            s.Traffic = _cl.Traffic;
            s.TrafficFromCommandLine = true;
        }
        if (_cl.Seed is int seed) s.Seed = seed;
        return s;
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
        if (scratch) prefs = PreferenceStore.CreateInMemory();
        else
        {
            string path = _cl.PrefsPath ?? PreferenceStore.DefaultPath();
            Log.OpenFile(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", "coachline.log"));
            prefs = PreferenceStore.Open(path, Log.Line);
        }
        var app = new AppServices { Settings = settings, LaunchExternalPages = !_cl.Headless && _cl.ScriptPath == null && _cl.Bench == null };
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
        var options = new Coachline.Desktop.DesktopOptions
        {
            Title = Title,
            MaxFrames = _cl.Frames ?? 0,
            ScreenshotDir = _cl.ScreenshotDir,
            Fullscreen = _cl.Fullscreen,
        };
        options.ScreenshotAtFrame.AddRange(_cl.ScreenshotAt);
        var host = new Coachline.Desktop.DesktopHost(runtime, options);
        if (script != null) script.Screenshot = host.RequestScreenshot;
        if (autoplay != null) autoplay.Screenshot = _cl.ScreenshotDir != null ? host.RequestScreenshot : null;
        bool scriptDone = false;
        return host.Run(() =>
        {
            if (script != null && !scriptDone && !script.Tick()) { scriptDone = true; return false; }
            if (autoplay != null && !autoplay.Tick()) return false;
            return true;
        });
    }
}
