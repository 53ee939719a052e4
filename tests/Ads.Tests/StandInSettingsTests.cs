/*
 * Feeds unusable values into the ad settings and checks two things: the exact log line, and the
 * value used in its place. Each test notes Log.Count once the game is built, runs some fetches and
 * then reads only the lines added since, so earlier output cannot disturb the count.
 */
namespace Coachline.Ads.Tests;

/// <summary>Settings the stand-in cannot use as they are: each bad value says so once and a sane one is used.</summary>
public class StandInSettingsTests
{
    /// <summary>
    /// Mark is a Log.Count taken earlier. The prefix keeps other log lines out, so the tests can
    /// compare the complete list and notice a repeated line.
    /// </summary>
    private static List<string> SettingLines(int mark) => Log.Since(mark).Where(l => l.StartsWith("Ad setting ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Values above the range become 3600; negative ones and NaN become 0. The last argument
    /// follows from that: a load of 0 s is done after the single step inside Fetched, while one of
    /// 3600 s is still pending when the test ends.
    /// </summary>
    [Theory]
    [InlineData(1e300, "Ad setting adLoadSeconds 1E+300 is outside 0 to 3600 seconds; using 3600.", false)]
    [InlineData(1e10, "Ad setting adLoadSeconds 10000000000 is outside 0 to 3600 seconds; using 3600.", false)]
    [InlineData(double.PositiveInfinity, "Ad setting adLoadSeconds Infinity is outside 0 to 3600 seconds; using 3600.", false)]
    [InlineData(-2.0, "Ad setting adLoadSeconds -2 is outside 0 to 3600 seconds; using 0.", true)]
    [InlineData(double.NaN, "Ad setting adLoadSeconds NaN is outside 0 to 3600 seconds; using 0.", true)]
    public void An_absurd_load_time_is_clamped_with_one_line(double seconds, string line, bool fetchedAtOnce)
    {
        using var game = new SdkTestGame(loadSeconds: seconds);
        int mark = Log.Count;

        var (first, _) = game.Fetched();
        // The second fetch reads the same bad setting again, yet the log must still hold just one
        // line.
        var (second, _) = game.Fetched();
        game.Host.RunFrames(5);

        Assert.Equal([line], SettingLines(mark));
        Assert.Equal((fetchedAtOnce, fetchedAtOnce), (first.IsReady, second.IsReady));
    }

    [Fact]
    public void An_absurd_clip_length_is_clamped_to_an_hour()
    {
        using var game = new SdkTestGame(videoSeconds: 1e10);
        int mark = Log.Count;
        var (ad, recorder) = game.Fetched();

        ad.Play();
        game.Host.RunFrames(3);

        Assert.Equal(["Ad setting adVideoSeconds 10000000000 is outside 0 to 3600 seconds; using 3600."], SettingLines(mark));
        // Three frames are 0.05 s, and the 3599.95 s left are shown rounded up to 3600.
        Assert.Equal("Reward in 3600 s", game.Runtime.Persistent.Find("AdTimer").Get<UiText>().Text);
        Assert.Equal(["fetched", "started"], recorder.Events);
    }

    [Fact]
    public void An_unknown_load_result_is_refused_with_one_line_naming_the_allowed_values()
    {
        using var game = new SdkTestGame();
        game.Runtime.App.Settings.AdLoadResult = "sometimes";
        int mark = Log.Count;

        var (first, _) = game.Fetched();
        var (second, _) = game.Fetched();

        Assert.Equal(["Ad setting adLoadResult \"sometimes\" refused: it must be one of ok, fail, nofill; loading as \"ok\"."], SettingLines(mark));
        // The refused word falls back to ok, so both videos come in as usual.
        Assert.True(first.IsReady && second.IsReady);
    }
}
