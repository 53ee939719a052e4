using Raylib_cs;
using Mesh = Coachline.Engine.Mesh;
using Texture = Coachline.Engine.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Meshes and textures on the GPU, uploaded on first use and again when their Version changes.
/// Everything is dropped on a scene change and comes back lazily for what is still drawn.
/// Main thread with a GL context.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class GpuTexture
    {
        public int Version;
        public Texture2D Texture;
        public bool Mipmapped;
        public bool Opaque;
    }

    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;
    private const int GlLinear = 0x2601;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private byte[] _pixels = Array.Empty<byte>();
    private byte[] _mips = Array.Empty<byte>();

    public GpuResources()
    {
        White = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>raylib's 1×1 white texture, for untextured surfaces.</summary>
    public Texture2D White { get; }

    public MeshPartBuilder Builder { get; } = new();

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Makes room for this many meshes and textures so that later uploads do not grow the caches (scene load).</summary>
    public void Reserve(int meshes, int textures)
    {
        _meshes.EnsureCapacity(meshes);
        _textures.EnsureCapacity(textures);
    }

    /// <summary>The uploaded form of a mesh; null when it has no triangles.</summary>
    public GpuMesh? MeshFor(Mesh? mesh)
    {
        if (mesh == null) return null;
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version == mesh.Version) return g.Parts.Count > 0 ? g : null;
            UnloadParts(g.Parts);
        }
        else
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.Version = mesh.Version;
        Builder.Begin(g.Parts);
        Builder.Append(mesh, null);
        g.LocalBounds = Builder.Bounds;
        g.Flat = GpuMesh.IsFlat(mesh);
        Builder.End();
        return g.Parts.Count > 0 ? g : null;
    }

    /// <summary>The uploaded texture, or white for none.</summary>
    public Texture2D TextureFor(Texture? texture) => TextureFor(texture, out _);

    /// <summary>The uploaded texture, or white for none, and whether every one of its texels is opaque.</summary>
    public Texture2D TextureFor(Texture? texture, out bool opaque)
    {
        opaque = true;
        if (texture == null || texture.Width <= 0 || texture.Height <= 0) return White;
        if (_textures.TryGetValue(texture, out var g))
        {
            if (g.Version == texture.Version) { opaque = g.Opaque; return g.Texture; }
            g.Version = texture.Version;
            g.Opaque = opaque = Convert(texture);
            fixed (byte* p = _pixels) Raylib.UpdateTexture(g.Texture, p);
            if (g.Mipmapped)
            {
                // A texture that changes (a minimap, a gauge) is drawn near its own size; building
                // its mip chain again on every change costs more than it is worth.
                g.Mipmapped = false;
                Rlgl.TextureParameters(g.Texture.Id, GlTextureMinFilter, GlLinear);
            }
            return g.Texture;
        }
        g = new GpuTexture { Version = texture.Version };
        g.Opaque = opaque = Convert(texture);
        // Smooth textures get their mip chain uploaded level by level with the pixels. A texture
        // the GL has generated its own mips in was rendered into, and software GL then stops to
        // finish everything queued before each later frame's first draw that samples it; so the
        // chain is generated in a scratch texture and read back (the same mips as before), or
        // built here where the GL cannot be read.
        int levels = texture.Smooth ? Mips(texture.Width, texture.Height) : 1;
        fixed (byte* p = levels > 1 ? _mips : _pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            g.Mipmapped = g.Texture.Mipmaps > 1;
            Raylib.SetTextureFilter(g.Texture, TextureFilter.Bilinear);
            // Bilinear within the nearest mip level: half the texel reads of trilinear, which
            // software GL feels on every pixel, for a difference nobody sees on low-poly ground.
            if (g.Mipmapped) Rlgl.TextureParameters(g.Texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        }
        else Raylib.SetTextureFilter(g.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = g;
        return g.Texture;
    }

    private int Mips(int width, int height)
    {
        int levels = MipChain.Levels(width, height);
        if (levels == 1) return 1;
        int bytes = MipChain.Bytes(width, height);
        if (_mips.Length < bytes) _mips = new byte[bytes];
        if (ReadBackGlMips(width, height, levels)) return levels;
        return MipChain.Build(_pixels, width, height, ref _mips);
    }

    private bool ReadBackGlMips(int width, int height, int levels)
    {
        Texture2D scratch;
        fixed (byte* p = _pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            scratch = Raylib.LoadTextureFromImage(image);
        }
        if (scratch.Id == 0) return false;
        try
        {
            Raylib.GenTextureMipmaps(ref scratch);
            if (scratch.Mipmaps <= 1) return false;
            Rlgl.EnableTexture(scratch.Id);
            int offset = 0;
            for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                if (!GlCalls.ReadBoundLevel(level, _mips.AsSpan(offset, w * h * 4))) return false;
                offset += w * h * 4;
            }
            return true;
        }
        finally
        {
            Rlgl.DisableTexture();
            Raylib.UnloadTexture(scratch);
        }
    }

    // Fills _pixels; true when every texel has full alpha.
    private bool Convert(Texture t)
    {
        byte alpha = 255;
        int n = t.Width * t.Height;
        if (_pixels.Length < n * 4) _pixels = new byte[n * 4];
        var src = t.Pixels;
        for (int i = 0; i < n; i++)
        {
            var c = ColorConvert.ToRl(src[i]);
            _pixels[4 * i] = c.R;
            _pixels[4 * i + 1] = c.G;
            _pixels[4 * i + 2] = c.B;
            _pixels[4 * i + 3] = c.A;
            alpha &= c.A;
        }
        return alpha == 255;
    }

    /// <summary>Frees every mesh and texture (scene change, shutdown).</summary>
    public void UnloadAll()
    {
        foreach (var g in _meshes.Values) UnloadParts(g.Parts);
        _meshes.Clear();
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        _textures.Clear();
    }

    public static void UnloadParts(List<RlMesh> parts)
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
        parts.Clear();
    }

    public void Dispose() => UnloadAll();
}
