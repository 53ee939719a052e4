using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Coachline.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Gathers triangles from engine meshes (optionally moved into world space) and uploads them as
/// raylib meshes of at most <see cref="MaxVertices"/> vertices each, because raylib indexes with
/// 16 bits. Main thread, with a GL context; used at scene load and when a mesh changes.
/// </summary>
internal sealed unsafe class MeshPartBuilder
{
    public const int MaxVertices = 65535;

    private float[] _pos = new float[3 * 1024];
    private float[] _nrm = new float[3 * 1024];
    private float[] _uv = new float[2 * 1024];
    private float[] _slot = new float[1024];
    private byte[] _col = new byte[4 * 1024];
    private ushort[] _idx = new ushort[3 * 1024];
    private int _vertexCount, _indexCount;
    private int[] _remap = new int[1024];
    private int[] _stamp = new int[1024];
    private int _generation;
    private List<RlMesh>? _target;
    private int _lastPartIndexCount;
    private Aabb _bounds;
    private bool _withSlots;
    private float _currentSlot;

    /// <summary>Bounds of everything appended since <see cref="Begin"/>, in the space written.</summary>
    public Aabb Bounds => _bounds;

    /// <summary>
    /// Whether every triangle uploaded since <see cref="Begin"/> has the same normal, colour and
    /// slot at its three corners (boxes and slabs; not the rounded shapes), so that what the
    /// static program works out per vertex is the same all over each triangle.
    /// </summary>
    public bool AllFlat { get; private set; }

    /// <summary>Vertices appended since <see cref="Begin"/> (over all parts).</summary>
    public int TotalVertices { get; private set; }

    /// <summary>Indices written so far into the part being filled.</summary>
    public int PartIndexCount => _indexCount;

    /// <summary>The indices of the part being filled, so far.</summary>
    public ReadOnlySpan<ushort> PartIndices => _idx.AsSpan(0, _indexCount);

    /// <summary>The vertex positions (x, y, z) of the part being filled, so far.</summary>
    public ReadOnlySpan<float> PartPositions => _pos.AsSpan(0, _vertexCount * 3);

    /// <summary>The indices of the part finished last, until the next append or <see cref="Begin"/>.</summary>
    public ReadOnlySpan<ushort> LastPartIndices => _idx.AsSpan(0, _lastPartIndexCount);

    /// <summary>Starts a set of parts; with slots, each vertex also carries a palette slot (second uv set).</summary>
    public void Begin(List<RlMesh> target, bool withSlots = false)
    {
        _target = target;
        _lastPartIndexCount = 0;
        _withSlots = withSlots;
        _vertexCount = _indexCount = 0;
        _bounds = Aabb.Empty;
        TotalVertices = 0;
        AllFlat = true;
        _generation++;
    }

    /// <summary>Appends a mesh placed by a world matrix (row-vector), or as it is when world is null.</summary>
    public void Append(Mesh mesh, Matrix4x4? world, int slot = 0)
    {
        _currentSlot = slot;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        int n = verts?.Length ?? 0;
        if (n == 0 || idx == null || idx.Length < 3) return;
        if (_remap.Length < n)
        {
            _remap = new int[n];
            _stamp = new int[n];
            _generation = 1;
        }
        _generation++;

        bool move = world.HasValue;
        var m = world ?? Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Identity;
        if (move && Matrix4x4.Invert(m, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);

        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            int needed = (_stamp[a] != _generation ? 1 : 0) + (_stamp[b] != _generation ? 1 : 0) + (_stamp[c] != _generation ? 1 : 0);
            if (_vertexCount + needed > MaxVertices)
            {
                Flush();
                _generation++;
            }
            EnsureIndexRoom(3);
            _idx[_indexCount++] = (ushort)Map(mesh, a, move, m, normalMatrix);
            _idx[_indexCount++] = (ushort)Map(mesh, b, move, m, normalMatrix);
            _idx[_indexCount++] = (ushort)Map(mesh, c, move, m, normalMatrix);
        }
    }

    /// <summary>Appends one quad (two triangles a-b-c, a-c-d) facing up, with uvs on its corners.</summary>
    public void AppendQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, int slot = 0)
    {
        _currentSlot = slot;
        if (_vertexCount + 4 > MaxVertices) Flush();
        int s = _vertexCount;
        Write(a, Vector3.UnitY, new Vector2(0, 1), color);
        Write(b, Vector3.UnitY, new Vector2(1, 1), color);
        Write(c, Vector3.UnitY, new Vector2(1, 0), color);
        Write(d, Vector3.UnitY, new Vector2(0, 0), color);
        EnsureIndexRoom(6);
        _idx[_indexCount++] = (ushort)s; _idx[_indexCount++] = (ushort)(s + 1); _idx[_indexCount++] = (ushort)(s + 2);
        _idx[_indexCount++] = (ushort)s; _idx[_indexCount++] = (ushort)(s + 2); _idx[_indexCount++] = (ushort)(s + 3);
    }

    /// <summary>Uploads what is left as a last part.</summary>
    public void End()
    {
        Flush();
        _target = null;
    }

    private int Map(Mesh mesh, int i, bool move, in Matrix4x4 m, in Matrix4x4 normalMatrix)
    {
        if (_stamp[i] == _generation) return _remap[i];
        _stamp[i] = _generation;
        _remap[i] = _vertexCount;
        var p = mesh.Vertices[i];
        var nrm = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
        if (move)
        {
            p = Vector3.Transform(p, m);
            nrm = Vector3.TransformNormal(nrm, normalMatrix);
            float len = nrm.Length();
            nrm = len > 1e-8f ? nrm / len : Vector3.UnitY;
        }
        var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
        var col = i < mesh.Colors.Length ? ColorConvert.ToRl(mesh.Colors[i]) : RlColor.White;
        Write(p, nrm, uv, col);
        return _remap[i];
    }

    private void Write(Vector3 p, Vector3 n, Vector2 uv, RlColor col)
    {
        EnsureVertexRoom(1);
        int v = _vertexCount++;
        _pos[3 * v] = p.X; _pos[3 * v + 1] = p.Y; _pos[3 * v + 2] = p.Z;
        _nrm[3 * v] = n.X; _nrm[3 * v + 1] = n.Y; _nrm[3 * v + 2] = n.Z;
        _uv[2 * v] = uv.X; _uv[2 * v + 1] = uv.Y;
        _slot[v] = _currentSlot;
        _col[4 * v] = col.R; _col[4 * v + 1] = col.G; _col[4 * v + 2] = col.B; _col[4 * v + 3] = col.A;
        _bounds = _bounds.Include(p);
        TotalVertices++;
    }

    /// <summary>True when each triangle's three corners carry bit for bit the same normal, colour and slot.</summary>
    internal static bool FlatTriangles(ReadOnlySpan<ushort> indices, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<float> slots)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t];
            for (int k = 1; k < 3; k++)
            {
                int b = indices[t + k];
                if (b == a) continue;
                if (BitConverter.SingleToInt32Bits(slots[a]) != BitConverter.SingleToInt32Bits(slots[b])) return false;
                for (int j = 0; j < 3; j++)
                    if (BitConverter.SingleToInt32Bits(normals[3 * a + j]) != BitConverter.SingleToInt32Bits(normals[3 * b + j])) return false;
                for (int j = 0; j < 4; j++)
                    if (colors[4 * a + j] != colors[4 * b + j]) return false;
            }
        }
        return true;
    }

    private void EnsureVertexRoom(int extra)
    {
        int need = _vertexCount + extra;
        if (need * 3 <= _pos.Length) return;
        int cap = Math.Max(need, _pos.Length / 3 * 2);
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _nrm, cap * 3);
        Array.Resize(ref _uv, cap * 2);
        Array.Resize(ref _col, cap * 4);
        Array.Resize(ref _slot, cap);
    }

    private void EnsureIndexRoom(int extra)
    {
        int need = _indexCount + extra;
        if (need <= _idx.Length) return;
        Array.Resize(ref _idx, Math.Max(need, _idx.Length * 2));
    }

    private void Flush()
    {
        if (_indexCount == 0 || _target == null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        var mesh = new RlMesh { VertexCount = _vertexCount, TriangleCount = _indexCount / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (_withSlots)
        {
            mesh.AllocTexCoords2();
            var slots = new Span<float>(mesh.TexCoords2, _vertexCount * 2);
            for (int i = 0; i < _vertexCount; i++) { slots[2 * i] = _slot[i]; slots[2 * i + 1] = 0; }
        }
        _pos.AsSpan(0, _vertexCount * 3).CopyTo(new Span<float>(mesh.Vertices, _vertexCount * 3));
        _nrm.AsSpan(0, _vertexCount * 3).CopyTo(new Span<float>(mesh.Normals, _vertexCount * 3));
        _uv.AsSpan(0, _vertexCount * 2).CopyTo(new Span<float>(mesh.TexCoords, _vertexCount * 2));
        _col.AsSpan(0, _vertexCount * 4).CopyTo(new Span<byte>(mesh.Colors, _vertexCount * 4));
        _idx.AsSpan(0, _indexCount).CopyTo(new Span<ushort>(mesh.Indices, _indexCount));
        _lastPartIndexCount = _indexCount;
        AllFlat &= FlatTriangles(_idx.AsSpan(0, _indexCount), _nrm, _col, _slot);
        Raylib.UploadMesh(ref mesh, false);
        // The GPU holds it all now; drawing goes through the VAO, so the CPU copies can go.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        if (mesh.TexCoords2 != null) { Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null; }
        Raylib.MemFree(mesh.Indices); mesh.Indices = null;
        _target.Add(mesh);
        _vertexCount = _indexCount = 0;
    }
}
