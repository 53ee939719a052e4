/*
 * Turns the program's arguments into one object that the launcher reads to choose its settings,
 * scene, host and benchmark. Parse walks the arguments once, with small local functions that
 * consume and check the value after an option, and then tests which options may be combined.
 * Options that were not given stay null or false, which leaves the default to the code that reads
 * them. A bad argument ends parsing with a FormatException whose message is meant to be shown to
 * the user.
 */
namespace Coachline.App;

/// <summary>The parsed command line. Parse errors carry a one-line reason.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null leaves the limit to the launcher: headless runs stop after 600 frames, or have no
    /// practical limit with a script or autoplay, and the window gets 0.
    /// </summary>
    public int? Frames { get; private set; }
    public string Scene { get; private set; }
    public string PrefsPath { get; private set; }
    public string SettingsPath { get; private set; }
    public bool Offline { get; private set; }
    public string ScreenshotDir { get; private set; }
    /// <summary>
    /// Filled by repeating the option; frames stay in the order given, duplicates included.
    /// </summary>
    public List<int> ScreenshotAt { get; } = new();
    public string Bench { get; private set; }
    public string ScriptPath { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Counts for --autoplay and for the simulation bench, where the launcher uses 20 when this is
    /// null.
    /// </summary>
    public int? Jobs { get; private set; }
    /// <summary>Simulation bench only: the driving scene's static world is held this many times over.</summary>
    public int? WorldScale { get; private set; }
    /// <summary>The simulation bench prints a line for each touch the driving record counts.</summary>
    public bool Incidents { get; private set; }
    /// <summary>The frame bench says where the measured frames that allocated did so.</summary>
    public bool AllocTrace { get; private set; }
    /// <summary>The frame bench counts each kind of solid's fragments (occlusion queries).</summary>
    public bool Overdraw { get; private set; }
    public bool Help { get; private set; }
    public bool Fullscreen { get; private set; }
    public string Traffic { get; private set; }
    public bool NoSave { get; private set; }
    /// <summary>"HH:MM" the time of day is held at for the run.</summary>
    public string Time { get; private set; }
    /// <summary>clear, cloudy, rain or fog, held for the run.</summary>
    public string Weather { get; private set; }
    public int? Seed { get; private set; }
    public bool Version { get; private set; }
    public string WriteIconPath { get; private set; }

    /// <summary>
    /// Matched exactly, including case. The usage text and the error for an unknown benchmark spell
    /// out the same names, and GameLauncher.Run has a branch for each, so a new name must be added
    /// in all of these places; without a branch the launcher would go on to start the game.
    /// </summary>
    public static readonly string[] Benches = { "engine", "vehicle", "frame", "sim", "loads" };

    /// <summary>
    /// Printed to standard output for --help, and to standard error below the reason when parsing
    /// fails.
    /// </summary>
    public const string Usage =
@"usage: coachline [options]
  --headless              run without a window (fixed 1/60 s frames)
  --frames N              stop after N frames
  --scene NAME            start in that scene (MainMenu or GamePlay)
  --prefs PATH            preference database (default: the user's data folder)
  --no-save               read the preferences but save nothing (also lets a second copy run)
  --settings PATH         JSON settings file (ad identifiers, page addresses, test mode, offline)
  --offline               behave as if the machine had no network
  --screenshot-dir DIR    where screenshots go
  --screenshot-at FRAME   save a screenshot after that frame (repeatable)
  --script FILE           run a scenario script (see README)
  --autoplay              let the game play itself
  --jobs N                with --autoplay: stop after N completed jobs
  --bench NAME            run a benchmark: engine, vehicle, frame, sim, loads
  --fullscreen            start in fullscreen (F11 toggles)
  --traffic DENSITY       traffic on the roads: off, light, normal or heavy
  --time HH:MM            hold the time of day (24-hour clock) for this run
  --weather NAME          hold the weather for this run: clear, cloudy, rain, fog
  --seed N                seed of the run's random weather and traffic (default 1)
  --version               print the version and exit
  --write-icon PATH       save the game's icon (PNG, or .ico for Windows) and exit
  --help                  show this text";

    /// <summary>Parses arguments; throws FormatException with a one-line reason.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // The local functions below capture this same i, so taking a value also moves the loop
        // past it. With "--frames 60 --offline", Number reads "60" and the next turn of the loop
        // sees "--offline".
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option. Text starting with two dashes counts as
            // the next option, so "--scene --headless" fails with "--scene needs a value"; a
            // single dash is accepted as part of a value.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // Refuses an empty or blank path here, such as one from an unset shell variable in
            // quotes, so that the message can name the option.
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{a} needs a path, not an empty one");
                return v;
            }
            // NumberStyles.None admits digits only, so "-5", "+5", "1,000" and " 5" are refused,
            // as is a number too large for an int. The minimum is inclusive: Number(1) refuses "0"
            // and accepts "1".
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new FormatException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Number(1); break;
                case "--scene": c.Scene = Value(); break;
                case "--prefs": c.PrefsPath = PathValue(); break;
                case "--no-save": c.NoSave = true; break;
                case "--settings": c.SettingsPath = PathValue(); break;
                case "--offline": c.Offline = true; break;
                case "--screenshot-dir": c.ScreenshotDir = PathValue(); break;
                // Frame 0 is accepted here, while --frames starts at 1.
                case "--screenshot-at": c.ScreenshotAt.Add(Number(0)); break;
                case "--script": c.ScriptPath = PathValue(); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--jobs": c.Jobs = Number(1); break;
                case "--world-scale": c.WorldScale = Number(1); break;
                case "--incidents": c.Incidents = true; break;
                case "--alloc-trace": c.AllocTrace = true; break;
                case "--overdraw": c.Overdraw = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--traffic":
                    c.Traffic = Value();
                    // TryParse serves only as a check and its result is dropped. The text itself
                    // is kept, and the launcher copies it into the settings, where it replaces the
                    // value from the settings file.
                    if (!Coachline.Game.Traffic.TrafficSettings.TryParse(c.Traffic, out _)) throw new FormatException($"unknown traffic density '{c.Traffic}' (off, light, normal, heavy)");
                    break;
                case "--time":
                    c.Time = Value();
                    // Checked now so that a bad time stops the start-up; the launcher hands the
                    // text on as a launch value.
                    if (!Coachline.Game.World.Sky.ClockTime.TryParse(c.Time, out _)) throw new FormatException($"--time needs HH:MM on a 24-hour clock, not '{c.Time}'");
                    break;
                case "--weather":
                    c.Weather = Value();
                    if (!Coachline.Game.World.Sky.WeatherNames.TryParse(c.Weather, out _)) throw new FormatException($"unknown weather '{c.Weather}' (clear, cloudy, rain, fog)");
                    break;
                // Zero is a valid seed, which is why "not given" is null; the launcher then leaves
                // the seed that AppServices starts with.
                case "--seed": c.Seed = Number(0); break;
                case "--bench":
                    c.Bench = Value();
                    if (Array.IndexOf(Benches, c.Bench) < 0) throw new FormatException($"unknown benchmark '{c.Bench}' (engine, vehicle, frame, sim, loads)");
                    break;
                case "--version": c.Version = true; break;
                case "--write-icon": c.WriteIconPath = Value(); break;
                // Parsing goes on after this, so "--help --bogus" still fails on the unknown
                // argument.
                case "--help": case "-h": c.Help = true; break;
                default: throw new FormatException($"unknown argument '{a}'");
            }
        }
        // The combination checks wait until the whole line is read, so order does not matter:
        // "--jobs 5 --autoplay" passes just as "--autoplay --jobs 5" does. When a single-valued
        // option is repeated, the last value is the one checked here.
        if (c.Jobs != null && !c.Autoplay && c.Bench != "sim") throw new FormatException("--jobs needs --autoplay");
        if (c.WorldScale != null && c.Bench != "sim") throw new FormatException("--world-scale is for --bench sim only");
        if (c.Incidents && c.Bench != "sim") throw new FormatException("--incidents is for --bench sim only");
        if (c.AllocTrace && c.Bench != "frame") throw new FormatException("--alloc-trace is for --bench frame only");
        if (c.Overdraw && c.Bench != "frame") throw new FormatException("--overdraw is for --bench frame only");
        // The launcher's frame loop would tick both, and whichever finished first would end the
        // run for the other.
        if (c.ScriptPath != null && c.Autoplay) throw new FormatException("--script and --autoplay cannot be combined");
        return c;
    }
}
