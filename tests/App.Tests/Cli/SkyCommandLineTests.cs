/*
 * Checks that --time, --weather and --seed parse alongside --bench frame, the first two kept as
 * the text given and the seed as a number, and that malformed values throw FormatException.
 */
namespace Coachline.App.Tests.Cli;

public class SkyCommandLineTests
{
    [Fact]
    public void Time_weather_and_seed_are_taken_for_the_run_and_by_the_frame_bench()
    {
        var c = CommandLine.Parse(new[] { "--bench", "frame", "--time", "22:00", "--weather", "rain", "--seed", "9" });
        Assert.Equal("22:00", c.Time);
        Assert.Equal("rain", c.Weather);
        Assert.Equal(9, c.Seed);
    }

    [Theory]
    [InlineData("--time", "25:00")]
    [InlineData("--time", "noon")]
    [InlineData("--weather", "snow")]
    [InlineData("--seed", "x")]
    public void Bad_time_or_weather_is_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));
}
