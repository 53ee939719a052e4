using Coachline.Engine;

namespace Coachline.Game.World.Build;

/// <summary>
/// The unmoving world of the driving scene as data: the merged meshes of terrain, roads, cities,
/// stops and country, and the solid boxes, made from the layout without touching a scene, so it
/// can be made on any thread and once for every load of the scene. Meshes are keyed by the slots
/// of <see cref="WorldMaterials.All"/>: each scene places them with materials of its own, which its
/// sky changes.
/// </summary>
public sealed class StaticWorld
{
    private readonly List<StaticPiece> _pieces;
    private readonly int[] _slots;
    private readonly WorldColliders _solids;

    private StaticWorld(List<StaticPiece> pieces, int[] slots, WorldColliders solids)
    {
        _pieces = pieces;
        _slots = slots;
        _solids = solids;
    }

    public int PieceCount => _pieces.Count;
    public int ColliderCount => _solids.Count;

    /// <summary>Builds the world's geometry and solids from a layout of its own. Any thread.</summary>
    public static StaticWorld Make()
    {
        var layout = WorldLayout.Create();
        var mats = new WorldMaterials(layout.Cities);
        var batch = new StaticMeshMerger();
        mats.ApplyDrawDistances(batch);
        var solids = new WorldColliders();

        CountryBuilder.Build(layout, mats, batch, solids);
        RoadBuilder.Build(layout, mats, batch);
        foreach (var city in layout.Cities)
        {
            CityBuilder.Build(layout, city, mats, batch, solids);
            StopBuilder.Build(city, mats, batch, solids);
        }

        var pieces = batch.Bake();
        var slots = new int[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            slots[i] = IndexOf(mats.All, pieces[i].Material);
            if (slots[i] < 0) throw new InvalidOperationException($"world piece {pieces[i].Mesh.Name} has a material that is not one of the world's");
        }
        return new StaticWorld(pieces, slots, solids);
    }

    private static int IndexOf(IReadOnlyList<Material> all, Material m)
    {
        for (int i = 0; i < all.Count; i++) if (ReferenceEquals(all[i], m)) return i;
        return -1;
    }

    /// <summary>
    /// Makes the solids under solidsRoot, then under root the parent of the static renderers and the
    /// parent of the lamplight pools, with one renderer per piece drawn with this scene's materials.
    /// Returns the lamplights' parent. Main thread, scene build.
    /// </summary>
    public SceneObject Place(Scene scene, WorldMaterials mats, SceneObject root, SceneObject solidsRoot)
    {
        _solids.Place(scene, solidsRoot);
        var statics = scene.Create("WorldStatic", root);
        var nightLights = scene.Create(WorldBuilder.NightLightsName, root);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var material = mats.All[_slots[i]];
            StaticMeshMerger.Place(scene, _pieces[i], ReferenceEquals(material, mats.LampLight) ? nightLights : statics, material);
        }
        return nightLights;
    }
}
