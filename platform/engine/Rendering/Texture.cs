namespace Coachline.Engine;

/// <summary>
/// A texture made in code: RGBA pixels, row 0 at the top. Bump <see cref="Version"/> after editing
/// pixels so the host uploads them again. A texture may be given a painter that runs the first time
/// anything reads its pixels, so art that nothing ever shows (a headless run) is never painted.
/// </summary>
public sealed class Texture
{
    private readonly Color[] _pixels;
    private readonly object _paintGate = new();
    private Action<Texture>? _paint;
    private int _paintingThread;

    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    /// <summary>A texture painted by `paint` on the first read of its pixels, on whichever thread reads them first.</summary>
    public Texture(string name, int width, int height, Action<Texture> paint) : this(name, width, height) => _paint = paint;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public Color[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) != null && Volatile.Read(ref _paintingThread) != Environment.CurrentManagedThreadId) PaintNow();
            return _pixels;
        }
    }

    /// <summary>Whether the pixels are there (a deferred painter has run, or there was none).</summary>
    public bool IsPainted => Volatile.Read(ref _paint) == null;

    // Textures may be shared by games on several threads (tests): the first reader paints while the
    // others wait; the painter's own reads go straight through.
    private void PaintNow()
    {
        lock (_paintGate)
        {
            var paint = _paint;
            if (paint == null) return;
            Volatile.Write(ref _paintingThread, Environment.CurrentManagedThreadId);
            try { paint(this); }
            finally
            {
                Volatile.Write(ref _paint, null);
                Volatile.Write(ref _paintingThread, 0);
            }
        }
    }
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
        var px = Pixels;
        int i0 = Math.Max(0, x), i1 = Math.Min(Width, x + w);
        if (i1 <= i0) return;
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            px.AsSpan(j * Width + i0, i1 - i0).Fill(c);
    }

    /// <summary>
    /// A texture from a function of (u, v) in 0..1, painted on the first read of its pixels. The
    /// function must give the same colour for the same (u, v) whenever it runs.
    /// </summary>
    public static Texture FromFunction(string name, int w, int h, Func<float, float, Color> f) =>
        new(name, w, h, t =>
        {
            var px = t._pixels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) px[y * w + x] = f((x + 0.5f) / w, (y + 0.5f) / h);
        });
}
