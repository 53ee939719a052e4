/*
 * Runs the loads benchmark in process through GameLauncher, with a throwaway settings file and a
 * captured writer, then parses the one line it prints. Each timing must be present, and the
 * closing maximum must agree with the six before it.
 */
using System.Text.RegularExpressions;

namespace Coachline.App.Tests.Bench;

[Collection(WholeGameCollection.Name)]
public class LoadBenchTests
{
    [Fact]
    public void The_load_bench_times_each_way_into_a_scene_on_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-loads-").FullName;
        bool echo = Log.EchoToConsole;
        try
        {
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, "{}");
            var output = new StringWriter();
            var cl = CommandLine.Parse(new[] { "--bench", "loads", "--offline", "--settings", settings });
            Assert.Equal(0, new GameLauncher(cl, output).Run());

            var line = output.ToString().Trim();
            var m = Regex.Match(line, @"^loads: menu_ms=(\d+) garage_ms=(\d+) gameplay_ms=(\d+) restart_ms=(\d+) menu_again_ms=(\d+) gameplay_again_ms=(\d+) max_ms=(\d+)$");
            Assert.True(m.Success, line);
            // Groups 1 to 6 are the timings and group 7 their maximum, so a field added to the
            // pattern shifts these numbers and the indexes below.
            var each = Enumerable.Range(1, 6).Select(i => int.Parse(m.Groups[i].Value)).ToList();
            Assert.Equal(each.Max(), int.Parse(m.Groups[7].Value));
            // A drive, a restart and a drive after the menu each built the whole scene.
            Assert.All(new[] { each[2], each[3], each[5] }, ms => Assert.True(ms > 0, line));
        }
        finally
        {
            // Log is static, so its state is put back even when an assertion fails.
            Log.OpenFile(null);
            Log.EchoToConsole = echo;
            Directory.Delete(dir, true);
        }
    }
}
