using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>An engine mesh as uploaded: one or more raylib meshes and its local bounds.</summary>
internal sealed class GpuMesh
{
    public int Version;
    public readonly List<RlMesh> Parts = new(1);
    public Aabb LocalBounds;
}
