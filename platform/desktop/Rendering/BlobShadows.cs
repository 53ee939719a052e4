using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using Color = Coachline.Engine.Color;
using Material = Coachline.Engine.Material;
using Texture = Coachline.Engine.Texture;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Soft round shadows: a radial-gradient quad just above the ground under each renderer that
/// casts one. Static casters are baked into the static batches; moving ones share one dynamic
/// mesh refilled each frame, so they cost a single draw call. Main thread with a GL context.
/// </summary>
internal sealed unsafe class BlobShadows : IDisposable
{
    public const int Capacity = 256;

    /// <summary>Alpha of a shadow's middle in full sun.</summary>
    public const float Darkness = 0.55f;
    private const float Lift = 0.04f;
    private const float FootprintGrowth = 1.3f;

    private RlMesh _mesh;
    private readonly float[] _positions = new float[Capacity * 4 * 3];
    private int _count;

    public BlobShadows()
    {
        Texture = Texture.FromFunction("blob-shadow", 64, 64, static (u, v) =>
        {
            float dx = u * 2 - 1, dy = v * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - r, 0f, 1f);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        });
        Texture.Repeat = false;
        Material = new Material("blob-shadow", new Color(0, 0, 0, Darkness), Texture) { Unlit = true, Transparent = true };

        _mesh = new RlMesh { VertexCount = Capacity * 4, TriangleCount = Capacity * 2 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        ReadOnlySpan<float> uv = stackalloc float[] { 0, 1, 1, 1, 1, 0, 0, 0 };
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4;
            for (int k = 0; k < 4; k++)
            {
                _mesh.Normals[(v + k) * 3 + 1] = 1;
                _mesh.TexCoords[(v + k) * 2] = uv[2 * k];
                _mesh.TexCoords[(v + k) * 2 + 1] = uv[2 * k + 1];
                for (int c = 0; c < 4; c++) _mesh.Colors[(v + k) * 4 + c] = 255;
            }
            int i = q * 6;
            _mesh.Indices[i] = (ushort)v; _mesh.Indices[i + 1] = (ushort)(v + 1); _mesh.Indices[i + 2] = (ushort)(v + 2);
            _mesh.Indices[i + 3] = (ushort)v; _mesh.Indices[i + 4] = (ushort)(v + 2); _mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>The engine texture of the blob (drawn through the normal texture cache).</summary>
    public Texture Texture { get; }

    /// <summary>Unlit, transparent, black at about half opacity; static blob batches use it too.</summary>
    public Material Material { get; }

    public int Count => _count;

    public void BeginFrame() => _count = 0;

    /// <summary>
    /// Corners of the blob under a renderer, counter-clockwise seen from above. Ground height
    /// comes from a downward ray when the physics has something there, else the object's bottom.
    /// </summary>
    public static void Footprint(MeshVisual r, in Matrix4x4 world, in Aabb localBounds, PhysicsWorld? physics,
        out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        var worldBounds = localBounds.Transform(world);
        var centre = Vector3.Transform(localBounds.Center, world);
        Vector3 ax, az;
        if (r.BlobRadius > 0)
        {
            ax = new Vector3(r.BlobRadius, 0, 0);
            az = new Vector3(0, 0, r.BlobRadius);
        }
        else
        {
            var half = localBounds.Size * 0.5f * FootprintGrowth;
            ax = Flat(Vector3.TransformNormal(new Vector3(half.X, 0, 0), world));
            az = Flat(Vector3.TransformNormal(new Vector3(0, 0, half.Z), world));
            // Upright things (people, poles) would hide a footprint-sized blob under themselves;
            // give them one in proportion to their height.
            float minHalf = Math.Max(0.25f * Math.Max(ax.Length(), az.Length()), 0.35f * worldBounds.Size.Y);
            if (az.Length() < minHalf) az = az.LengthSquared() > 1e-10f ? Vector3.Normalize(az) * minHalf : new Vector3(0, 0, minHalf);
            if (ax.Length() < minHalf) ax = ax.LengthSquared() > 1e-10f ? Vector3.Normalize(ax) * minHalf : new Vector3(minHalf, 0, 0);
        }
        float ground = worldBounds.Min.Y;
        if (physics != null)
        {
            var origin = new Vector3(centre.X, worldBounds.Min.Y + 1f, centre.Z);
            var body = r.Object.FindUpwards<PhysicsBody>();
            if (physics.CastRay(origin, -Vector3.UnitY, 30f, out var hit, body)) ground = hit.Point.Y;
        }
        var p = new Vector3(centre.X, ground + Lift, centre.Z);
        a = p - ax + az;
        b = p + ax + az;
        c = p + ax - az;
        d = p - ax - az;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (_count >= Capacity) return;
        int o = _count * 12;
        Put(o, a); Put(o + 3, b); Put(o + 6, c); Put(o + 9, d);
        _count++;
    }

    private void Put(int o, Vector3 p)
    {
        _positions[o] = p.X;
        _positions[o + 1] = p.Y;
        _positions[o + 2] = p.Z;
    }

    /// <summary>Uploads this frame's blobs and draws them in one call.</summary>
    public void DrawDynamic(LitShader shader, Texture2D texture)
    {
        if (_count == 0) return;
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * 12 * sizeof(float), 0);
        shader.DrawMesh(_mesh, _count * 2, Material.MainColor, true, texture);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
