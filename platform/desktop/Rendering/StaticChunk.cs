using Coachline.Engine;
using Mesh = Coachline.Engine.Mesh;
using Material = Coachline.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Static renderers of one material group in one grid cell, merged into a few uploaded meshes.
/// Keeps what each member looked like when merged so a change (hidden, shown, new mesh, moved)
/// can rebuild just this chunk.
/// </summary>
internal sealed class StaticChunk
{
    public StaticChunk(MaterialGroup group, bool blobs)
    {
        Group = group;
        Blobs = blobs;
    }

    public MaterialGroup Group { get; }

    /// <summary>Holds the blob shadows of its members rather than their geometry.</summary>
    public bool Blobs { get; }

    public readonly List<MeshVisual> Members = new();
    public readonly List<RlMesh> Parts = new(1);
    public Aabb Bounds = Aabb.Empty;

    /// <summary>Largest draw distance of its members in metres; 0 when one of them has none.</summary>
    public float DrawDistance;
    public int Vertices;
    public bool Dirty;

    /// <summary>Every triangle has one normal, colour and slot at all its corners (see <see cref="MeshPartBuilder.AllFlat"/>).</summary>
    public bool Flat;

    /// <summary>Nearest-first order of its pieces when the chunk has one part and height; else null.</summary>
    public MemberOrder? Order;

    /// <summary>Where the fragment counter adds this chunk's fragments, once it has been counted.</summary>
    public FragmentCounter.Pass? CountedAs;

    // Member state at the last merge, by member index.
    public bool[] Drawn = Array.Empty<bool>();
    public Material[] Materials = Array.Empty<Material>();
    public Mesh[] Meshes = Array.Empty<Mesh>();
    public int[] MeshVersions = Array.Empty<int>();
    public int[] TransformVersions = Array.Empty<int>();

    public void EnsureState()
    {
        int n = Members.Count;
        if (Drawn.Length == n) return;
        Drawn = new bool[n];
        Materials = new Material[n];
        Meshes = new Mesh[n];
        MeshVersions = new int[n];
        TransformVersions = new int[n];
    }
}
