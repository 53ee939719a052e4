/*
 * Checks how text is broken into lines by newlines and by a maximum width. A fixed-width measure
 * replaces a real font, so the expected breaks can be counted in characters.
 */
namespace Coachline.App.Tests.Desktop;

public class TextLayoutTests
{
    // Every character is px/2 wide.
    private sealed class Monospace : ITextMeasure
    {
        public float Measure(string text, int start, int length, float px) => length * px / 2;
        public float Spacing(float px) => 0;
    }

    private static List<string> Lines(string text, float maxWidth)
    {
        // Layout reports ranges within the text, which are cut out here for comparison. At size 10
        // a character is 5 wide.
        var lines = new List<(int start, int length)>();
        TextPainter.Layout(text, new Monospace(), 10, maxWidth, lines);
        return lines.Select(l => text.Substring(l.start, l.length)).ToList();
    }

    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 40f, new[] { "one two", "three" })]
    [InlineData("one two three", 25f, new[] { "one", "two", "three" })]
    [InlineData("first\nsecond line", 1000f, new[] { "first", "second line" })]
    [InlineData("first\r\nsecond", float.PositiveInfinity, new[] { "first", "second" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    public void Breaks_at_newlines_and_at_spaces_to_fit(string text, float width, string[] expected)
    {
        // Width 40 holds 8 characters: "one two" fits and the space at the break is dropped. A
        // word too long for width 20 is split every 4, and an empty line is kept.
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Wrapped_lines_never_exceed_the_width_when_words_fit()
    {
        const string text = "Drive to the stop, park inside the zone and open the doors for the passengers.";
        // No word here is longer than the 24 characters that fit, so no line has an excuse to run
        // over.
        foreach (var line in Lines(text, 120f)) Assert.True(line.Length * 5 <= 120, line);
    }
}
