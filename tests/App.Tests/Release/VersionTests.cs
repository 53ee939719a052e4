/*
 * Checks how the version text is made from a build's informational string and where that text
 * turns up. Describe is tested alone on sample strings; AppVersion.Line is then compared with the
 * assembly's version, and the launcher is run twice to see the same line reach its log file.
 */
namespace Coachline.App.Tests.Release;

/// <summary>
/// Classes in one xUnit collection run one after another, which matters here because Log's settings
/// are static and shared by the process.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class VersionTests
{
    /// <summary>
    /// The part after the plus is cut to twelve characters, a shorter one is kept whole, and an
    /// empty one leaves no commit note.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("0.1.0+", "0.1.0")]
    [InlineData("0.1.0+177e43b1b31b830882fa4374b099514e363b9542", "0.1.0 (commit 177e43b1b31b)")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta (commit abc)")]
    [InlineData("", "unknown version")]
    public void Describes_the_version_and_the_commit(string informational, string shown) =>
        Assert.Equal(shown, AppVersion.Describe(informational));

    [Fact]
    public void The_version_names_the_game_and_the_project_version()
    {
        // What --version prints; CI checks the real binary's output, since other tests here
        // swap the process's console while they run.
        Assert.Matches(@"^Coachline \d+\.\d+\.\d+", AppVersion.Line);
        Assert.StartsWith($"Coachline {typeof(AppVersion).Assembly.GetName().Version!.ToString(3)}", AppVersion.Line);
        Assert.Equal(0, Program.Main(new[] { "--version" }));
    }

    [Fact]
    public void The_log_file_starts_with_the_version()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-version-").FullName;
        bool echo = Log.EchoToConsole;
        try
        {
            Log.EchoToConsole = false;
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, "{}");
            var cl = CommandLine.Parse(new[] { "--headless", "--frames", "3", "--offline", "--settings", settings, "--prefs", Path.Combine(dir, "prefs.db") });
            // The file is appended to; each run's part starts with the version.
            for (int run = 0; run < 2; run++)
            {
                Assert.Equal(0, new GameLauncher(cl, TextWriter.Null).Run());
                Log.OpenFile(null);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "coachline.log"));
            Assert.Equal(AppVersion.Line, lines[0]);
            // The count shows that the second run added its own header; lines[0] alone would also
            // pass if the file had been overwritten.
            Assert.Equal(2, lines.Count(l => l == AppVersion.Line));
        }
        finally
        {
            Log.OpenFile(null);
            Log.EchoToConsole = echo;
            Directory.Delete(dir, true);
        }
    }
}
