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
            Thread.Sleep(50);
            tex.Fill(Color.Green);
        });
        var seen = new Color[8];
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels[^1]);
        Assert.All(seen, c => Assert.Equal(Color.Green, c));
    }
}
