/*
 * Runs Program.Main in process against paths built in a temporary folder. Make builds the faulty
 * path for a case, Listing records the folder's entries around a run, and Run swaps the console
 * streams and returns the exit code with the error text. Two further tests cover a save held open
 * elsewhere and a broken default settings file, which is set aside instead of refused.
 */
namespace Coachline.App.Tests.Cli;

/// <summary>
/// Paths on the command line that name the wrong kind of thing: each is refused with one line and
/// exit code 2, before anything is renamed or written.
/// </summary>
// Captures the process's console, so it runs apart from the rest.
[Collection(WholeGameCollection.Name)]
public sealed class StartupFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with an empty folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("coachline-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>Makes the thing a case names and returns its path; null where it cannot be made here.</summary>
    private string Make(string thing)
    {
        switch (thing)
        {
            case "folder":
                Directory.CreateDirectory(In("thing"));
                File.WriteAllText(In("thing/note.txt"), "someone's folder");
                return In("thing");
            case "text file":
                File.WriteAllText(In("thing.txt"), "shopping list");
                return In("thing.txt");
            case "fifo":
                // Opening a pipe that has no writer blocks a plain reader, so code that opens the
                // path before checking its kind would hang here.
                using (var mkfifo = Process.Start("mkfifo", In("pipe")))
                    mkfifo.WaitForExit();
                return File.Exists(In("pipe")) ? In("pipe") : null;
            case "device":
                // Reading this device never reaches an end, so its kind has to be noticed before
                // its content is read.
                return "/dev/zero";
            case "oversized file":
                // One byte over the limit is the smallest size to be refused; SetLength reaches it
                // without writing any content.
                using (var big = new FileStream(In("big"), FileMode.Create))
                    big.SetLength(SmallTextFile.DefaultLimit + 1);
                return In("big");
            case "missing file":
                return In("missing");
            case "unreadable file":
                // Permission bits do not stop root, so there is no such fault to make then.
                if (OperatingSystem.IsWindows() || Environment.UserName == "root") return null;
                File.WriteAllText(In("secret"), "{}");
                File.SetUnixFileMode(In("secret"), UnixFileMode.None);
                return In("secret");
            case "broken json":
                File.WriteAllText(In("broken.json"), "{ \"adAppId\": ");
                return In("broken.json");
            default:
                throw new ArgumentOutOfRangeException(nameof(thing));
        }
    }

    /// <summary>
    /// A missing file is a case for --settings and --script but not for --prefs, because a save
    /// that does not exist yet is simply created, as the save test below relies on.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "--prefs", "folder" },
        { "--prefs", "text file" },
        { "--prefs", "fifo" },
        { "--prefs", "device" },
        { "--settings", "folder" },
        { "--settings", "fifo" },
        { "--settings", "device" },
        { "--settings", "oversized file" },
        { "--settings", "missing file" },
        { "--settings", "broken json" },
        { "--settings", "unreadable file" },
        { "--script", "folder" },
        { "--script", "fifo" },
        { "--script", "device" },
        { "--script", "oversized file" },
        { "--script", "missing file" },
        { "--script", "unreadable file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_path_naming_the_wrong_thing_gets_one_line_and_exit_2(string option, string thing)
    {
        string path = Make(thing);
        if (path == null) return; // cannot be made here (no mkfifo, or root)
        // Taken after Make, so the planted thing itself is part of the expected listing.
        string[] before = Listing();
        var args = new List<string> { "--headless", "--frames", "1", option, path };
        // Points the save into the temporary folder when another option is the one at fault.
        if (option != "--prefs") args.AddRange(new[] { "--prefs", In("prefs.db") });

        (int code, string errors) = Run(args.ToArray());

        Assert.Equal(2, code);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        // Equal listings show that no entry was added, renamed or removed. Names are compared, not
        // contents, and only for --prefs, since the other cases name a save in this same folder.
        if (option == "--prefs")
            Assert.Equal(before, Listing());
        // A lock file made beside the device would lie outside the temporary folder, where Listing
        // does not look.
        Assert.False(File.Exists("/dev/zero.lock"));
    }

    [Theory]
    [InlineData("--prefs", "")]
    [InlineData("--prefs", "   ")]
    [InlineData("--settings", "")]
    [InlineData("--script", " ")]
    public void An_empty_path_is_refused_before_anything_runs(string option, string value)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void A_save_in_use_by_another_copy_is_refused_unless_asked_to_run_without_saving()
    {
        string path = In("prefs.db");
        // This store stays open across both runs, standing for the other copy of the game, and the
        // flush puts 5555 in the save before they start.
        using (PreferenceStore first = PreferenceStore.Open(path, null))
        {
            first.SetInt("TotalCoins", 5555);
            Assert.True(first.Flush());

            (int code, string errors) = Run("--headless", "--frames", "1", "--prefs", path);
            Assert.Equal(2, code);
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(path, line);
            Assert.Contains("--no-save", line);

            (code, errors) = Run("--headless", "--frames", "5", "--prefs", path, "--no-save");
            Assert.Equal(0, code);
            Assert.Equal("", errors);
        }
        using PreferenceStore after = PreferenceStore.Open(path, null);
        // Read once the first store has closed: the value still being 5555 shows that the
        // --no-save run left it alone.
        Assert.Equal(5555, after.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_broken_settings_file_the_player_never_named_is_moved_aside_and_defaults_are_used()
    {
        string path = In("settings.json");
        File.WriteAllText(path, "{ \"adAppId\": \"x\", ");
        var log = new List<string>();

        Settings settings = GameLauncher.LoadDefaultSettings(path, log.Add);

        Assert.Equal("", settings.AdAppId);
        string aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.broken-*"));
        // The renamed file keeps the player's text exactly, so nothing they wrote is lost.
        Assert.Equal("{ \"adAppId\": \"x\", ", File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        string line = Assert.Single(log);
        Assert.Contains(aside, line);
        // The path is gone by now, so a second load gives defaults quietly and the log still holds
        // its one line.
        Assert.Equal("", GameLauncher.LoadDefaultSettings(path, log.Add).AdAppId);
        Assert.Single(log);
    }

    /// <summary>
    /// Sorted because the file system promises no order, and the arrays are compared element by
    /// element.
    /// </summary>
    private string[] Listing() =>
        Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray();

    private static (int Code, string Errors) Run(params string[] args)
    {
        var err = new StringWriter();
        var out_ = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(out_);
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        // Tuple elements are evaluated left to right, so Main has finished before the error text
        // is read.
        try { return (Program.Main(args), err.ToString()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Log.EchoToConsole = echo;
            Log.OpenFile(null);
        }
    }
}
