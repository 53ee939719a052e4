/*
 * Loads the driving scene repeatedly, or in two hosts side by side, and compares what the loads
 * placed. The helpers pick out the world's static pieces, its colliders and its object names as
 * lists, so that two scenes can be compared item by item and in order. Reference checks tell what
 * loads share, such as meshes, from what each scene must own, such as materials, the minimap and
 * the lane network. Content checks show that a world prepared ahead equals one made by the load
 * itself.
 */
namespace Coachline.Game.Tests.Scenes;

/// <summary>The driving world is made once per game and placed by every load of the scene.</summary>
[Collection(RunStateCollection.Name)]
public class SceneReloadTests
{
    /// <summary>
    /// The active vehicle is a static that outlives a host, so it is cleared before each new one. A
    /// one-object "MainMenu" stands in for the real menu.
    /// </summary>
    private static GameTestHost Host()
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        return game;
    }

    /// <summary>
    /// A piece sits two levels below "World", inside a group such as the night lights. Objects with
    /// fewer ancestors give null in the chain and drop out.
    /// </summary>
    private static List<MeshVisual> Pieces(Scene s) => s.AllComponents<MeshVisual>().Where(v => v.Static && v.Object.Transform.Parent?.Object.Transform.Parent?.Object.Name == "World").ToList();

    /// <summary>
    /// Each collider becomes a line of text with its name, place, rotation, size and centre, so
    /// colliders of two scenes compare by value although they are different objects.
    /// </summary>
    private static List<string> Solids(Scene s) => s.AllComponents<BoxVolume>()
        .Where(b => b.Object.Transform.Parent?.Object.Name == "WorldColliders")
        .Select(b => $"{b.Object.Name} {b.Object.Transform.Position} {b.Object.Transform.Rotation} {b.Size} {b.Center}").ToList();

    private static List<string> WorldObjects(Scene s)
    {
        // Climbs by recursion to the topmost ancestor; an object without a parent is its own root,
        // so "World" itself is in the list.
        static SceneObject Root(SceneObject o) => o.Transform.Parent == null ? o : Root(o.Transform.Parent.Object);
        return s.Objects.Where(o => Root(o).Name == "World").Select(o => o.Name).ToList();
    }

    [Fact]
    public void A_second_load_places_the_same_world_with_materials_of_its_own()
    {
        using var g = Host();
        g.Load(SceneNames.GamePlay);
        var first = Pieces(g.Scene);
        var solids = Solids(g.Scene);
        // The parents' names are copied out now, because the next load replaces the scene these
        // objects belong to.
        var parents = first.Select(v => v.Object.Transform.Parent.Object.Name).ToList();
        var objects = WorldObjects(g.Scene);
        g.Step(5);

        g.Load(SceneNames.GamePlay);
        var second = Pieces(g.Scene);
        Assert.Equal(objects, WorldObjects(g.Scene));
        Assert.Equal(solids, Solids(g.Scene));
        // A filter that matched little or nothing would let the loop below pass without comparing
        // anything.
        Assert.True(first.Count > 500, $"{first.Count} static pieces");
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // The geometry is shared, not built again...
            Assert.Same(first[i].Mesh, second[i].Mesh);
            Assert.Equal(first[i].DrawDistance, second[i].DrawDistance);
            Assert.Equal(parents[i], second[i].Object.Transform.Parent.Object.Name);
            // ...but the materials are the new scene's, which its sky lights and wets by itself.
            Assert.Equal(first[i].Material.Name, second[i].Material.Name);
            Assert.NotSame(first[i].Material, second[i].Material);
        }
        var lamps = second.Where(v => v.Material.Name == "LampLight").ToList();
        Assert.NotEmpty(lamps);
        // The sky switches this group on and off as one object, so a lamp piece placed outside it
        // would not follow the lamps.
        Assert.All(lamps, v => Assert.Equal(WorldBuilder.NightLightsName, v.Object.Transform.Parent.Object.Name));
    }

    [Fact]
    public void A_world_made_in_the_background_is_the_world_a_load_makes()
    {
        using var inline = Host();
        inline.Load(SceneNames.GamePlay);
        using var early = Host();
        var parts = DrivingSceneParts.Of(early.Runtime);
        // Has to come before the load; otherwise the load would make the world itself and both
        // hosts would take the same path.
        parts.Prepare();
        early.Load(SceneNames.GamePlay);
        Assert.True(parts.IsMade);

        Assert.Equal(Solids(inline.Scene), Solids(early.Scene));
        // The roads made ahead are the ones a load makes: the same lanes and walkers' paths.
        var lanesA = TrafficSystem.Of(inline.Scene).Simulation.Network.Lanes;
        var lanesB = TrafficSystem.Of(early.Scene).Simulation.Network.Lanes;
        Assert.Equal(lanesA.Count, lanesB.Count);
        for (int i = 0; i < lanesA.Count; i++) Assert.Equal(lanesA[i].Points, lanesB[i].Points);
        var walksA = PedestrianSystem.Of(inline.Scene).Simulation.Paths;
        var walksB = PedestrianSystem.Of(early.Scene).Simulation.Paths;
        Assert.Equal(walksA.Count, walksB.Count);
        Assert.Equal(walksA.CrossingCount, walksB.CrossingCount);
        Assert.Equal(walksA.PlacePoints, walksB.PlacePoints);
        var a = Pieces(inline.Scene);
        var b = Pieces(early.Scene);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Object.Name, b[i].Object.Name);
            Assert.Equal(a[i].Material.Name, b[i].Material.Name);
            // Meshes are compared by content, array by array, where the reload test asks for the
            // very same mesh object.
            Assert.Equal(a[i].Mesh.Vertices, b[i].Mesh.Vertices);
            Assert.Equal(a[i].Mesh.Normals, b[i].Mesh.Normals);
            Assert.Equal(a[i].Mesh.Uvs, b[i].Mesh.Uvs);
            Assert.Equal(a[i].Mesh.Colors, b[i].Mesh.Colors);
            Assert.Equal(a[i].Mesh.Indices, b[i].Mesh.Indices);
        }
    }

    [Fact]
    public void The_garage_and_the_driving_scene_draw_a_coach_from_one_set_of_meshes()
    {
        PlayerVehicle.Active = null;
        using var g = new GameTestHost();
        GameScenes.Register(g.Runtime.Scenes);
        g.Load(SceneNames.MainMenu);
        var name = CoachCatalogue.Current[2].Name;
        // Lists the meshes of the visuals under the given coach, in scene order. Each object
        // climbs its parents until it meets the coach, and the break ends the climb there.
        List<Mesh> Meshes(SceneObject coach)
        {
            var found = new List<MeshVisual>();
            foreach (var o in g.Scene.Objects)
                for (var p = o.Transform; p != null; p = p.Parent)
                    if (p.Object == coach) { found.AddRange(o.Components.OfType<MeshVisual>()); break; }
            return found.Select(v => v.Mesh).ToList();
        }
        var garage = Meshes(g.Scene.FindIncludingInactive(name));
        var display = Meshes(g.Scene.FindIncludingInactive("ShowroomCoach2"));
        Assert.Equal(10, garage.Count);
        // Order counts as well: the garage model and the showroom copy must list the same ten
        // meshes in the same sequence.
        Assert.Equal(garage, display);

        g.Load(SceneNames.GamePlay);
        var driven = Meshes(g.Scene.FindIncludingInactive("MyPlayer2"));
        // The driven coach may carry further meshes, so only the presence of the garage's is asked
        // for.
        Assert.All(garage, m => Assert.Contains(m, driven));
    }

    [Fact]
    public void Each_load_draws_its_route_on_a_map_of_its_own_and_shares_the_traffics_meshes()
    {
        using var g = Host();
        g.Load(SceneNames.GamePlay);
        var map = g.Scene.AllComponents<MinimapView>().Single().Map;
        var bodies = TrafficSystem.Of(g.Scene).BodyMeshes;
        var lanes = TrafficSystem.Of(g.Scene).Simulation.Network;
        var layout = WorldLayout.Create();
        map.SetRoute(layout.JobPath(0, 1));
        // The route must really be on the first map, or its absence from the second would prove
        // nothing.
        Assert.Contains(map.Cells, c => (c & MinimapRaster.RouteBit) != 0);

        g.Load(SceneNames.GamePlay);
        var again = g.Scene.AllComponents<MinimapView>().Single().Map;
        Assert.NotSame(map, again);
        Assert.DoesNotContain(again.Cells, c => (c & MinimapRaster.RouteBit) != 0);
        // A raster made fresh from the layout is the unmarked reference, so a single cell left
        // over from the first route would fail.
        Assert.Equal(new MinimapRaster(layout).Cells, again.Cells);
        Assert.Same(bodies, TrafficSystem.Of(g.Scene).BodyMeshes);
        // A scene may change its layout and lanes, so every scene gets its own.
        Assert.NotSame(lanes, TrafficSystem.Of(g.Scene).Simulation.Network);
    }
}
