namespace Coachline.App.Tests.Desktop;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(96, 96, 7)]   // 96, 48, 24, 12, 6, 3, 1
    [InlineData(256, 16, 9)]  // a strip keeps halving its long side after the short one is 1
    public void The_chain_runs_down_to_one_texel_in_the_layout_raylib_uploads(int w, int h, int levels)
    {
        var pixels = new byte[w * h * 4];
        var chain = Array.Empty<byte>();
        Assert.Equal(levels, MipChain.Build(pixels, w, h, ref chain));
        Assert.Equal(levels, MipChain.Levels(w, h));
        int bytes = 0;
        for (int lw = w, lh = h, i = 0; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 4;
        Assert.Equal(bytes, MipChain.Bytes(w, h));
        Assert.True(chain.Length >= bytes);
    }

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above()
    {
        // 2×2 texels: black, white, red opaque and a clear one; the 1×1 level is their mean.
        byte[] pixels =
        {
            0, 0, 0, 255,    255, 255, 255, 255,
            255, 0, 0, 255,  0, 0, 0, 0,
        };
        var chain = Array.Empty<byte>();
        Assert.Equal(2, MipChain.Build(pixels, 2, 2, ref chain));
        Assert.Equal(pixels, chain.AsSpan(0, 16).ToArray());
        Assert.Equal(new byte[] { 128, 64, 64, 191 }, chain.AsSpan(16, 4).ToArray());
    }
}
