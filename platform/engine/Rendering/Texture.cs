namespace Coachline.Engine;

/// <summary>
/// A texture made in code: RGBA pixels, row 0 at the top. Bump <see cref="Version"/> after editing
/// pixels so the host uploads them again.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; set; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public object? BackendHandle { get; set; }

    public void Set(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public Color Get(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void Fill(Color c) => Array.Fill(Pixels, c);

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Pixels[j * Width + i] = c;
    }

    /// <summary>A texture from a function of (u, v) in 0..1.</summary>
    public static Texture FromFunction(string name, int w, int h, Func<float, float, Color> f)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.Pixels[y * w + x] = f((x + 0.5f) / w, (y + 0.5f) / h);
        return t;
    }
}
