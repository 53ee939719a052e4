namespace Coachline.Desktop.Ui;

/// <summary>Which pixel sizes fonts are rasterised at for a window scale, and which one draws a given size.</summary>
internal static class FontSizes
{
    /// <summary>Sizes at a window scale of 1 (reference pixels).</summary>
    public static readonly int[] Base = { 16, 24, 32, 48, 72 };

    /// <summary>The base sizes scaled to the window, rounded, at least 8 px, without repeats.</summary>
    public static int[] ForScale(float scale)
    {
        var list = new List<int>(Base.Length);
        foreach (var b in Base)
        {
            int s = Math.Max(8, (int)MathF.Round(b * scale));
            if (!list.Contains(s)) list.Add(s);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Index of the size to draw px with: the smallest that is not much smaller than px (shrinking
    /// glyphs looks better than growing them), else the largest. Sizes ascend.
    /// </summary>
    public static int Nearest(int[] sizes, float px)
    {
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] >= px * 0.92f) return i;
        return sizes.Length - 1;
    }
}
