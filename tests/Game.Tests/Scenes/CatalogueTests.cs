/*
 * Checks the coach catalogue and the models built from it. The first tests read the descriptions
 * directly: names, keys, prices, body measurements and paint. The model tests register small
 * scenes whose builder calls CoachModel.Build, load them, and compare the resulting wheels, seats,
 * doors and materials with the description at the same index. xUnit makes a new instance of the
 * class for each test, so the Runtime in the field is started and disposed around each one.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public sealed class CatalogueTests : IDisposable
{
    // The catalogue belongs to a running game.
    private readonly Runtime _game = new();

    /// <summary>
    /// Asked for on each use rather than kept in a static field, since a field would hold on to one
    /// test's catalogue after its Runtime is disposed.
    /// </summary>
    private static CoachCatalogue Catalogue => CoachCatalogue.Current;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Five_coaches_whose_keys_are_fixed_distinct_and_clear_of_the_stored_keys()
    {
        // These strings are in players' save files: a change here loses their bought coaches.
        string[] shipped = { "CoachIntercity", "CoachCityHopper", "CoachHighlander", "CoachGrandTourer", "CoachHeritage" };
        // Compares order as well as content, because a coach's place in the list is also its index
        // and sets its price.
        Assert.Equal(shipped, Catalogue.Coaches.Select(c => c.Name));
        Assert.Equal(Catalogue.Count, Catalogue.Coaches.Select(c => c.Key).Distinct(StringComparer.Ordinal).Count());
        foreach (var c in Catalogue.Coaches)
        {
            Assert.Equal(c.Name, c.Key);
            Assert.DoesNotContain(c.Key, PrefKeys.All);
            // Coach 0 is free and each later one costs 5000 more, so the last, index 4, costs
            // 20000.
            Assert.Equal(c.Index * 5000, c.Price);
            Assert.Same(c, Catalogue[c.Index]);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Seats_wheels_and_door_sit_where_the_body_is(int index)
    {
        var c = Catalogue[index];
        Assert.True(c.SeatPositions.Count >= 5, $"{c.Name} has {c.SeatPositions.Count} seats");
        foreach (var seat in c.SeatPositions)
        {
            // Positions are measured from the middle of the body, so half the width and half the
            // length are the limits on either side.
            Assert.InRange(seat.X, -c.Width / 2, c.Width / 2);
            Assert.InRange(seat.Z, -c.Length / 2, c.Length / 2);
            // A seated passenger's head must be behind glass to be seen from outside.
            float head = seat.Y + 0.75f;
            // One band has to hold the head; which one doesn't matter, as a body may have several
            // at different heights.
            Assert.Contains(c.Shape.WindowBands, band => head > band.Bottom && head < band.Top);
        }
        Assert.Equal(new[] { c.WheelFL, c.WheelFR, c.WheelBL, c.WheelBR }, c.WheelPositions);
        // Left is negative X and the front is negative Z. Code that picks wheels by position in
        // the list relies on this order.
        Assert.True(c.WheelFL.X < 0 && c.WheelFR.X > 0 && c.WheelFL.Z < c.WheelBL.Z, "wheel order is FL, FR, BL, BR");
        foreach (var w in c.WheelPositions)
        {
            // A wheel centre at the height of its radius puts the bottom of the tyre at height
            // zero.
            Assert.Equal(c.WheelRadius, w.Y, 3);
            // The centre's distance from the middle plus half the tyre is its outer face, which
            // may not stick out past the body.
            Assert.InRange(MathF.Abs(w.X) + c.WheelWidth / 2, 0, c.Width / 2);
        }
        Assert.Equal(-c.Width / 2, c.DoorPosition.X, 3);
        Assert.True(c.DoorPosition.Z < c.WheelFL.Z - c.WheelRadius, "the door is ahead of the front wheels");
    }

    [Fact]
    public void Paint_materials_are_shared_instances_with_two_liveries_from_coach_one_on()
    {
        Assert.Same(CoachCatalogue.Current, CoachCatalogue.Current);
        // Coach 0 has no liveries, which is why the loop below starts at 1 and the painting test
        // falls back to its body texture.
        Assert.Empty(Catalogue[0].Liveries);
        for (int i = 1; i < Catalogue.Count; i++)
        {
            var liveries = Catalogue[i].Liveries;
            Assert.Equal(2, liveries.Count);
            Assert.NotSame(liveries[0], liveries[1]);
            Assert.All(liveries, t => Assert.Equal(t.Width * t.Height, t.Pixels.Length));
        }
        // Every coach's glass and trim are the same objects, and each body has its own material.
        Assert.Single(Catalogue.Coaches.Select(c => c.GlassMaterial).Distinct());
        Assert.Single(Catalogue.Coaches.Select(c => c.TrimMaterials[0]).Distinct());
        Assert.Equal(Catalogue.Count, Catalogue.Coaches.Select(c => c.BodyMaterials[0]).Distinct().Count());
    }

    [Fact]
    public void Models_in_two_scenes_draw_with_the_catalogue_materials()
    {
        using var host = new GameTestHost();
        // Filled in by the scene builders below, so each is null until its scene is loaded.
        CoachVisual first = null, second = null;
        host.Register("A", s => first = CoachModel.Build(s, 2, null));
        // Build with null makes its own root, named after the coach; given an object, it builds
        // onto that one and the name Bus stays.
        host.Register("B", s => second = CoachModel.Build(s, 2, s.Create("Bus")));
        host.Load("A");
        // Put into a list before B is loaded, while scene A's objects are still the current ones.
        var firstMaterials = Renderers(first.Root).Select(r => r.Material).ToList();
        host.Load("B");
        var secondMaterials = Renderers(second.Root).Select(r => r.Material).ToList();

        Assert.Equal(firstMaterials, secondMaterials);
        Assert.Same(Catalogue[2].BodyMaterials[0], second.Body.Get<MeshVisual>().Material);
        Assert.Equal("Bus", second.Root.Name);
        Assert.Equal(Catalogue[2].Name, first.Root.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Model_has_movable_wheels_doors_seats_and_sound_meshes(int index)
    {
        using var host = new GameTestHost();
        CoachVisual v = null;
        host.Register("Coach", s => v = CoachModel.Build(s, index, s.Create("Bus")));
        host.Load("Coach");
        var d = Catalogue[index];

        Assert.Equal(d.WheelPositions, v.Wheels.Select(w => w.Transform.LocalPosition));
        // With the root as direct parent, a wheel's local position can be compared with the
        // catalogue without conversion.
        Assert.All(v.Wheels, w => Assert.Same(v.Root, w.Transform.Parent.Object));
        Assert.Equal(d.SeatPositions, v.SeatAnchors.Select(a => a.Transform.LocalPosition));
        Assert.Equal(2, v.DoorLeaves.Count);

        var renderers = Renderers(v.Root);
        // The upper limit keeps a coach to a few meshes; a model that gave each seat a renderer of
        // its own would soon pass ten.
        Assert.InRange(renderers.Count, 4, 10);
        // The coach drives about, so none of its parts may be marked as static.
        Assert.All(renderers, r => Assert.False(r.Static));
        foreach (var r in renderers)
        {
            var m = r.Mesh;
            // Three indices make a triangle, so a remainder would mean a broken last one.
            Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0, m.Name);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Uvs.Length);
            // Adding the three is enough, as one NaN or infinite coordinate makes the sum
            // non-finite.
            Assert.All(m.Vertices, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), m.Name));
        }
        // The livery is mapped by position: every body coordinate falls inside the texture.
        var body = v.Body.Get<MeshVisual>().Mesh;
        Assert.All(body.Uvs, uv => Assert.True(uv.X is >= -1e-3f and <= 1.001f && uv.Y is >= -1e-3f and <= 1.001f, $"uv {uv}"));

        // Opening swings both leaves out of the left side; shutting brings them back flush.
        v.SetDoorOpen(1);
        foreach (var leaf in v.DoorLeaves)
        {
            // The leaves hinge at opposite ends, so the free edge lies towards +Z on the first
            // leaf and towards -Z on the second.
            var tip = leaf.Transform.TransformPoint(new Vector3(0, 1, leaf == v.DoorLeaves[0] ? 0.5f : -0.5f));
            // Left is negative X: with a body 2.5 m wide the tip must lie beyond -1.55.
            Assert.True(tip.X < -d.Width / 2 - 0.3f, $"leaf tip at {tip}");
        }
        v.SetDoorOpen(0);
        Assert.All(v.DoorLeaves, leaf => Assert.Equal(Quaternion.Identity, leaf.Transform.LocalRotation));
    }

    [Fact]
    public void Every_livery_and_the_base_are_actually_painted()
    {
        foreach (var c in Catalogue.Coaches)
        {
            var textures = c.Liveries.Count > 0 ? c.Liveries : new[] { c.BodyMaterials[0].MainTexture };
            foreach (var t in textures)
            {
                // More than a flat fill: stripes, lettering and the dark window band show up as distinct colours.
                int colours = t.Pixels.Select(p => (int)(p.R * 20) * 441 + (int)(p.G * 20) * 21 + (int)(p.B * 20)).Distinct().Count();
                Assert.True(colours > 5, $"{t.Name} has {colours} colours");
                Assert.All(t.Pixels, p => Assert.Equal(1f, p.A));
            }
        }
    }

    private static List<MeshVisual> Renderers(SceneObject root)
    {
        var list = new List<MeshVisual>();
        root.FindAllInTree(list);
        return list;
    }
}
