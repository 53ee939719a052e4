/*
 * Pins down when a Texture is painted and which pixels drawing touches. Painting is put off until
 * something reads a pixel, then happens once, with readers on other threads held back until it is
 * done. The second class covers textures computed from a function and the clipping of FillRect.
 */
namespace Coachline.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_deferred_painter_runs_once_on_the_first_read_of_the_pixels()
    {
        int runs = 0;
        var t = new Texture("side", 4, 2, tex =>
        {
            runs++;
            tex.Fill(Color.Red);
            tex.Set(1, 1, Color.Black); // the painter's own reads and writes go straight through
        });
        Assert.False(t.IsPainted);
        Assert.Equal(0, runs);

        // This read sets off the painter, and its result already includes what the painter drew
        // last.
        Assert.Equal(Color.Black, t.Get(1, 1));
        Assert.Equal(Color.Red, t.Pixels[0]);
        Assert.True(t.IsPainted);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Readers_on_other_threads_wait_for_the_paint()
    {
        var t = new Texture("shared", 256, 256, tex =>
        {
            // Keeps the painter busy long enough for other readers to arrive before any pixel is
            // filled; one that did not wait would not see green.
            Thread.Sleep(50);
            tex.Fill(Color.Green);
        });
        var seen = new Color[8];
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels[^1]);
        Assert.All(seen, c => Assert.Equal(Color.Green, c));
    }
}

public class TextureFromFunctionTests
{
    [Fact]
    public void A_texture_from_a_function_is_painted_on_the_first_read_with_the_functions_colours()
    {
        int calls = 0;
        var t = Texture.FromFunction("uv", 4, 2, (u, v) => { calls++; return new Color(u, v, 0.5f); });
        Assert.False(t.IsPainted);
        Assert.Equal(0, calls);

        // The function gets the middle of the pixel: (2 + 0.5) / 4 = 0.625 and (1 + 0.5) / 2 =
        // 0.75.
        Assert.Equal(new Color(0.625f, 0.75f, 0.5f), t.Get(2, 1));
        Assert.Equal(new Color(0.125f, 0.25f, 0.5f), t.Pixels[0]);
        // One call for each of the 4 * 2 pixels, however many reads follow.
        Assert.Equal(8, calls);
        // Drawing over it afterwards draws over the painted pixels.
        t.FillRect(3, 0, 5, 1, Color.Black);
        // The rectangle starts at column 3 and is 5 wide, so only one column lies inside; its
        // neighbour keeps the painted colour.
        Assert.Equal(Color.Black, t.Get(3, 0));
        Assert.Equal(new Color(0.625f, 0.25f, 0.5f), t.Get(2, 0));
        Assert.Equal(8, calls);
    }

    [Theory]
    [InlineData(1, 1, 2, 2, 4)]      // inside
    [InlineData(-2, -1, 4, 3, 4)]    // over the top-left corner
    [InlineData(3, 1, 10, 10, 2)]    // over the bottom-right corner
    [InlineData(5, 0, 2, 2, 0)]      // right of the texture
    [InlineData(1, 1, 0, 2, 0)]      // no width
    [InlineData(1, 1, 2, -1, 0)]     // negative height
    public void FillRect_fills_only_the_part_inside_the_texture(int x, int y, int w, int h, int filled)
    {
        var t = new Texture("rect", 4, 3);
        t.FillRect(x, y, w, h, Color.Red);
        // For x = -2, y = -1, w = 4, h = 3, columns 0 and 1 and rows 0 and 1 remain: 4 pixels.
        Assert.Equal(filled, t.Pixels.Count(c => c == Color.Red));
        for (int j = 0; j < t.Height; j++)
            for (int i = 0; i < t.Width; i++)
                Assert.Equal(i >= x && i < x + w && j >= y && j < y + h, t.Get(i, j) == Color.Red);
    }
}
