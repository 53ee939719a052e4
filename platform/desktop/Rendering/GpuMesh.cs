using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>An engine mesh as uploaded: one or more raylib meshes, its local bounds and whether its faces are flat.</summary>
internal sealed class GpuMesh
{
    public int Version;
    public readonly List<RlMesh> Parts = new(1);
    public Aabb LocalBounds;

    /// <summary>Every triangle's corners carry one normal, so lighting its corners lights the whole face.</summary>
    public bool Flat;

    /// <summary>Whether every triangle of the mesh has the same normal at its three corners (within a hair).</summary>
    public static bool IsFlat(Coachline.Engine.Mesh mesh)
    {
        var n = mesh.Normals;
        var idx = mesh.Indices;
        if (n.Length == 0 || n.Length < mesh.Vertices.Length) return false;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            // Triangles with a corner out of range are not drawn (the part builder skips them).
            if ((uint)i0 >= (uint)n.Length || (uint)i1 >= (uint)n.Length || (uint)i2 >= (uint)n.Length) continue;
            if (!Parallel(n[i0], n[i1]) || !Parallel(n[i0], n[i2])) return false;
        }
        return true;
    }

    // Same direction within about half a degree; the shader normalises, so length does not matter.
    private static bool Parallel(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float d = System.Numerics.Vector3.Dot(a, b);
        return d > 0 && d * d >= 0.99992f * a.LengthSquared() * b.LengthSquared();
    }
}
