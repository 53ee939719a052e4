using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Collects a scene's unmoving geometry, while it is built, into one mesh per material and cell of
/// the <see cref="StaticGrid"/>, so that the world is a few hundred objects rather than thousands
/// and whole cells drop out of view together; the renderer then merges and culls on the same grid.
/// Meshes stay below 16-bit index range. Main thread, at scene build time.
/// </summary>
public sealed class StaticMeshMerger
{
    /// <summary>Largest vertex count of one merged mesh.</summary>
    public const int MaxVertices = 60000;

    private readonly Dictionary<(Material, int, int), List<MeshBuilder>> _parts = new();
    private readonly List<(Material, int, int)> _order = new();
    private readonly Dictionary<Material, float> _drawDistance = new();

    /// <summary>Sets how far (metres) pieces of a material are drawn; 0 or unset: as far as the camera sees.</summary>
    public void SetDrawDistance(Material material, float metres) => _drawDistance[material] = metres;

    /// <summary>The builder to add a piece of the given material to, chosen by where the piece stands.</summary>
    public MeshBuilder At(Material material, Vector3 where, int expectedVertices = 200)
    {
        var (cx, cz) = StaticGrid.CellOf(where);
        var key = (material, cx, cz);
        if (!_parts.TryGetValue(key, out var list))
        {
            list = new List<MeshBuilder> { new() };
            _parts[key] = list;
            _order.Add(key);
        }
        var b = list[^1];
        if (b.VertexCount + expectedVertices > MaxVertices)
        {
            b = new MeshBuilder();
            list.Add(b);
        }
        return b;
    }

    /// <summary>Makes one static renderer per merged mesh under the parent (or its material's own); returns how many.</summary>
    public int Emit(Scene scene, SceneObject parent, IReadOnlyDictionary<Material, SceneObject>? parents = null)
    {
        var pieces = Bake();
        foreach (var p in pieces) Place(scene, p, parents != null && parents.TryGetValue(p.Material, out var own) ? own : parent, p.Material);
        return pieces.Count;
    }

    /// <summary>
    /// Turns what was collected into finished meshes, in the order <see cref="Emit"/> places them,
    /// without touching a scene, and empties the merger. Any thread that owns the merger.
    /// </summary>
    public List<StaticPiece> Bake()
    {
        var pieces = new List<StaticPiece>();
        foreach (var key in _order)
        {
            var (material, cx, cz) = key;
            var list = _parts[key];
            _drawDistance.TryGetValue(material, out float distance);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].VertexCount == 0) continue;
                pieces.Add(new StaticPiece(material, list[i].Build($"{material.Name}_{cx}_{cz}_{i}"), distance));
            }
        }
        _parts.Clear();
        _order.Clear();
        return pieces;
    }

    /// <summary>Makes the static renderer of one baked piece under the parent, drawn with the given material. Main thread, scene build.</summary>
    public static MeshVisual Place(Scene scene, StaticPiece piece, SceneObject parent, Material material)
    {
        var o = scene.Create(piece.Mesh.Name, parent);
        var r = o.Attach<MeshVisual>();
        r.Mesh = piece.Mesh;
        r.Material = material;
        r.Static = true;
        r.DrawDistance = piece.DrawDistance;
        return r;
    }
}
