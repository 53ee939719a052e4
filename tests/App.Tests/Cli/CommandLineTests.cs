/*
 * Pins down which command lines CommandLine.Parse accepts and how Program.Main reports one it
 * refuses. Parsing is tested directly, through the returned object or the FormatException; the
 * exit code and usage text are tested by running Main with Console.Error swapped. The option names
 * in the readme's table are also held equal to those in the help text.
 */
namespace Coachline.App.Tests.Cli;

// Captures the process's console, so it runs apart from the rest.
[Collection(WholeGameCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Parses_every_option()
    {
        var c = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "300", "--scene", "GamePlay", "--prefs", "/tmp/p.db", "--settings", "s.json",
            "--offline", "--screenshot-dir", "shots", "--screenshot-at", "10", "--screenshot-at", "20",
        });
        Assert.True(c.Headless);
        Assert.Equal(300, c.Frames);
        Assert.Equal("GamePlay", c.Scene);
        Assert.Equal("/tmp/p.db", c.PrefsPath);
        Assert.Equal("s.json", c.SettingsPath);
        Assert.True(c.Offline);
        Assert.Equal("shots", c.ScreenshotDir);
        Assert.Equal(new[] { 10, 20 }, c.ScreenshotAt);
    }

    /// <summary>
    /// Besides unknown names and bad values, the cases cover combinations: --world-scale 2 is
    /// refused alone and with the frame bench, though the sim bench takes it, and --script is
    /// refused together with --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--scene", "--headless")]
    [InlineData("--bench", "warp")]
    [InlineData("--jobs", "3")]
    [InlineData("--world-scale", "2")]
    [InlineData("--bench", "frame", "--world-scale", "2")]
    [InlineData("--bench", "sim", "--world-scale", "0")]
    [InlineData("--bench", "sim", "--alloc-trace")]
    [InlineData("--script", "a.txt", "--autoplay")]
    [InlineData("stray")]
    [InlineData("--write-icon")]
    public void Rejects_unknown_or_malformed_arguments_with_a_reason(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("vehicle")]
    [InlineData("frame")]
    [InlineData("sim")]
    [InlineData("loads")]
    public void Knows_the_benchmarks(string name) => Assert.Equal(name, CommandLine.Parse(new[] { "--bench", name }).Bench);

    [Fact]
    public void The_simulation_bench_takes_a_world_scale_that_the_game_itself_does_not_offer()
    {
        Assert.Equal(2, CommandLine.Parse(new[] { "--bench", "sim", "--world-scale", "2" }).WorldScale);
        // Being absent from Usage also keeps the option out of the readme comparison below, so
        // listing it in the readme's table would fail that test.
        Assert.DoesNotContain("--world-scale", CommandLine.Usage);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_print_usage()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The console is put back before the assertions, so a failing one does not leave later
        // tests writing into this buffer.
        try { Assert.Equal(2, Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(old); }
        Assert.Contains("unknown argument '--nope'", err.ToString());
        Assert.Contains("usage: coachline", err.ToString());
    }

    [Fact]
    public void The_readme_lists_the_options_that_help_prints()
    {
        var readme = RepoFile.ReadmeLines();
        // Keeps the rows between the "## Command line" heading and the next "## " heading whose
        // first cell opens with an option in backticks.
        var table = readme.SkipWhile(l => l != "## Command line").Skip(1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `--", StringComparison.Ordinal));
        var help = CommandLine.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal));

        Assert.Equal(Options(help), Options(table));
    }

    /// <summary>
    /// Collects each --name found anywhere in the lines, so an option mentioned in another's
    /// description counts too. The sorted set drops order and repeats, leaving just the names to
    /// compare.
    /// </summary>
    private static SortedSet<string> Options(IEnumerable<string> lines) =>
        new(lines.SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l, @"--[a-z-]+").Select(m => m.Value)), StringComparer.Ordinal);
}
