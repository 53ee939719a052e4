namespace Coachline.Desktop.Rendering;

/// <summary>
/// A texture's mip chain built on the CPU: each level the 2×2 box average of the one above
/// (an odd edge keeps its last texel), levels one after another as raylib uploads them.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels down to 1×1.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Total bytes of all levels of an RGBA8 texture.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        while (true)
        {
            total += width * height * 4;
            if (width == 1 && height == 1) return total;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    /// <summary>Writes level 0 (the RGBA8 pixels) and every smaller level into chain; returns the level count.</summary>
    public static int Build(ReadOnlySpan<byte> pixels, int width, int height, ref byte[] chain)
    {
        int bytes = Bytes(width, height);
        if (chain.Length < bytes) chain = new byte[bytes];
        pixels.Slice(0, width * height * 4).CopyTo(chain);
        int src = 0, w = width, h = height, levels = 1;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                    int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            w = nw;
            h = nh;
            levels++;
        }
        return levels;
    }
}
