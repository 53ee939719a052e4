/*
 * Checks that the font sizes made for a window scale hold no repeats, and that a requested pixel
 * size is matched to one of them.
 */
namespace Coachline.App.Tests.Desktop;

public class FontSizesTests
{
    [Theory]
    [InlineData(12f, 16)]
    [InlineData(16f, 16)]
    [InlineData(17f, 16)]
    [InlineData(20f, 24)]
    [InlineData(26f, 24)]
    [InlineData(30f, 32)]
    [InlineData(46f, 48)]
    [InlineData(60f, 72)]
    [InlineData(140f, 72)]
    public void Picks_the_smallest_size_not_much_smaller_than_asked(float px, int expected)
    {
        var sizes = FontSizes.ForScale(1f);
        // Nearest returns an index, not a size. 17 px still takes 16, while 20 px goes up to 24.
        Assert.Equal(expected, sizes[FontSizes.Nearest(sizes, px)]);
    }

    [Theory]
    [InlineData(1f, new[] { 16, 24, 32, 48, 72 })]
    [InlineData(1.5f, new[] { 24, 36, 48, 72, 108 })]
    [InlineData(0.25f, new[] { 8, 12, 18 })]
    public void Sizes_follow_the_window_scale_without_repeats(float scale, int[] expected)
    {
        // Scaled by 0.25, 16 and 24 would give 4 and 6; the list starts at 8 and holds it once.
        Assert.Equal(expected, FontSizes.ForScale(scale));
    }
}
