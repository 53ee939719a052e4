using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Triangle mesh data in metres: positions, normals, texture coordinates, vertex colours and
/// indices. Bump <see cref="Version"/> after editing so the host uploads it again.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex tint, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    public int Version
    {
        get => _version;
        set
        {
            if (_version == value) return;
            _version = value;
            if (_watchers != null)
                for (int i = 0; i < _watchers.Count; i++) _watchers[i].MeshEdited();
        }
    }
    private int _version;
    // Visuals whose watcher wants to hear of edits (static batches); main thread.
    private List<MeshVisual>? _watchers;

    internal void Watch(MeshVisual v) => (_watchers ??= new List<MeshVisual>(1)).Add(v);
    internal void Unwatch(MeshVisual v) => _watchers?.Remove(v);

    public object? BackendHandle { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        BoundsMin = mn;
        BoundsMax = mx;
    }

    public int TriangleCount => Indices.Length / 3;
}
