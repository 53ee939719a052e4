using System.Diagnostics;
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType face found through fontconfig, rasterised at a
/// few sizes scaled to the window, or raylib's built-in font when none is found. Sizes follow the
/// window once a resize has settled. Main thread with a GL context.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private FontFace[] _regular = Array.Empty<FontFace>();
    private FontFace[] _bold = Array.Empty<FontFace>();
    private int[] _sizes = Array.Empty<int>();
    private readonly FontFace _builtIn;
    private float _loadedScale;
    private float _pendingScale;
    private long _pendingSince;

    public FontSet()
    {
        _regularPath = FontLocator.Find("DejaVu Sans") ?? FontLocator.Find("sans-serif");
        _boldPath = FontLocator.Find("DejaVu Sans:bold") ?? FontLocator.Find("sans-serif:bold") ?? _regularPath;
        _builtIn = new FontFace(Raylib.GetFontDefault(), true);
        if (_regularPath == null) Log.Line("UI: no TrueType font found through fontconfig, using the built-in font");
    }

    public bool HasTrueType => _regularPath != null;

    /// <summary>Loads sizes for the window scale the first time and after the scale has been steady a moment.</summary>
    public void EnsureScale(float scale)
    {
        if (_regularPath == null) return;
        if (_sizes.Length > 0 && MathF.Abs(scale / _loadedScale - 1f) < 0.12f) return;
        long now = Stopwatch.GetTimestamp();
        if (_sizes.Length > 0)
        {
            if (MathF.Abs(scale - _pendingScale) > 1e-3f)
            {
                _pendingScale = scale;
                _pendingSince = now;
                return;
            }
            if (Stopwatch.GetElapsedTime(_pendingSince, now).TotalSeconds < 0.3) return;
        }
        Load(scale);
    }

    private void Load(float scale)
    {
        Unload();
        _loadedScale = scale;
        _pendingScale = scale;
        _sizes = FontSizes.ForScale(scale);
        _regular = new FontFace[_sizes.Length];
        _bold = new FontFace[_sizes.Length];
        for (int i = 0; i < _sizes.Length; i++)
        {
            _regular[i] = LoadFace(_regularPath, _sizes[i]);
            _bold[i] = _boldPath == _regularPath ? _regular[i] : LoadFace(_boldPath, _sizes[i]);
        }
    }

    private FontFace LoadFace(string? path, int size)
    {
        if (path == null) return _builtIn;
        var f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0) return _builtIn;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new FontFace(f, false);
    }

    /// <summary>The face to draw text of px pixels with.</summary>
    public FontFace Pick(bool bold, float px)
    {
        if (_sizes.Length == 0) return _builtIn;
        int i = FontSizes.Nearest(_sizes, px);
        return bold ? _bold[i] : _regular[i];
    }

    private void Unload()
    {
        var seen = new HashSet<uint>();
        foreach (var f in _regular) UnloadFace(f, seen);
        foreach (var f in _bold) UnloadFace(f, seen);
        _regular = _bold = Array.Empty<FontFace>();
        _sizes = Array.Empty<int>();
    }

    private void UnloadFace(FontFace f, HashSet<uint> seen)
    {
        if (f == null || f == _builtIn || !seen.Add(f.Font.Texture.Id)) return;
        Raylib.UnloadFont(f.Font);
    }

    public void Dispose() => Unload();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Dashes, quotes, bullets, currency and the arrows and symbols a driving HUD uses.
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606,
            0x2713, 0x2715, 0x266A, 0x2212,
        });
        return list.ToArray();
    }
}
