/*
 * Checks where screenshots are saved and how they are named, and also the percentile used for
 * frame timings. Environment variables and the file-exists test are passed in as functions, so the
 * path cases need no real files or settings.
 */
namespace Coachline.App.Tests.Desktop;

public class ScreenshotPathsTests
{
    [Theory]
    [InlineData("/data/pics", "/home/u", "/data/pics/Coachline")]
    [InlineData("relative/pics", "/home/u", "/home/u/Pictures/Coachline")]
    [InlineData(null, "/home/u", "/home/u/Pictures/Coachline")]
    [InlineData("", "/home/u", "/home/u/Pictures/Coachline")]
    public void Pictures_folder_comes_from_xdg_or_home(string xdg, string home, string expected)
    {
        // Any other variable reads as unset. A null, empty or relative XDG folder falls back to
        // Pictures under HOME.
        string Env(string name) => name switch { "XDG_PICTURES_DIR" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, ScreenshotPaths.PicturesFolder(Env));
    }

    [Fact]
    public void Names_carry_date_and_time_and_never_overwrite()
    {
        var when = new DateTime(2025, 3, 9, 14, 5, 7);
        var taken = new HashSet<string> { "/p/coachline-2025-03-09_14-05-07.png", "/p/coachline-2025-03-09_14-05-07-2.png" };
        // The plain name and -2 are taken, so the count goes on to -3; there is no -1.
        Assert.Equal("/p/coachline-2025-03-09_14-05-07-3.png", ScreenshotPaths.Timestamped("/p", when, taken.Contains));
        Assert.Equal("/p/coachline-2025-03-09_14-05-07.png", ScreenshotPaths.Timestamped("/p", when, _ => false));
        Assert.Equal("/shots/frame-000120.png", ScreenshotPaths.ForFrame("/shots", 120));
    }

    [Fact]
    public void Bench_percentiles_use_nearest_rank()
    {
        var values = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        // Rank 0.5 × 100 = 50 picks the 50th value, with no averaging of neighbours.
        Assert.Equal(50, FrameBench.Percentile(values, 0.5));
        Assert.Equal(99, FrameBench.Percentile(values, 0.99));
        // 0.99 × 1 rounds up to rank 1, the single value.
        Assert.Equal(7, FrameBench.Percentile(new[] { 7.0 }, 0.99));
    }
}
