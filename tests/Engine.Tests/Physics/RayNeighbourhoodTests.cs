using static Coachline.Engine.Tests.Physics.PhysicsFixture;

namespace Coachline.Engine.Tests.Physics;

public class RayNeighbourhoodTests
{
    // A road of slabs, a kerb, a frozen coach standing on it and a trigger zone over all of it.
    private static (TestGame game, SceneObject coach) Street()
    {
        SceneObject coach = null;
        var game = new TestGame(s =>
        {
            for (int i = 0; i < 12; i++) Box(s, "Slab" + i, new Vector3(i * 4f, -0.5f, 0), new Vector3(4, 1, 6));
            Box(s, "Kerb", new Vector3(20, 0.1f, 3.2f), new Vector3(40, 0.2f, 0.4f));
            Box(s, "Zone", new Vector3(20, 1, 0), new Vector3(40, 2, 8), trigger: true);
            coach = Coach(s, new Vector3(8, 1.5f, 0), frozen: true);
        });
        Steps(game, 1);
        return (game, coach);
    }

    // Wheel-like rays down over the street, from under the coach and beside it.
    private static readonly Vector3[] Mounts =
    {
        new(7, 0.6f, -1), new(9, 0.6f, 1), new(8, 3.5f, 0), new(20, 0.6f, 3.2f), new(21.9f, 0.6f, 0), new(29, 0.6f, 0),
    };

    private static void SameAsTheWholeWorld(PhysicsWorld physics, RayNeighbourhood near, PhysicsBody ignore, int mask = ~0)
    {
        foreach (var m in Mounts)
        {
            bool expected = physics.CastRay(m, -Vector3.UnitY, 1.5f, out var want, ignore, mask);
            bool found = physics.CastRay(near, m, -Vector3.UnitY, 1.5f, out var got, ignore, mask);
            Assert.True(expected == found, $"ray at {m}: {found} where the world says {expected}");
            if (!found) continue;
            Assert.Equal(want.Distance, got.Distance);
            Assert.Equal(want.Point, got.Point);
            Assert.Equal(want.Normal, got.Normal);
            Assert.Same(want.Collider, got.Collider);
        }
    }

    [Fact]
    public void Rays_find_what_the_whole_world_finds_as_the_street_changes()
    {
        var (game, coach) = Street();
        using var running = game;
        var physics = game.Scene.Physics;
        var body = coach.Get<PhysicsBody>();
        var near = new RayNeighbourhood(30f);

        SameAsTheWholeWorld(physics, near, body);
        SameAsTheWholeWorld(physics, near, null); // the coach's own box is seen when not ignored
        SameAsTheWholeWorld(physics, near, body, ~(1 << 4));
        Assert.Equal(1, near.Gathers);

        // Each on its own: a box driven in under a ray from far away, one put down, one taken away,
        // and the first moved about inside.
        var car = Box(game.Scene, "Car", new Vector3(0, 0, -500), new Vector3(1.8f, 0.4f, 4));
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, body);
        car.Transform.Position = new Vector3(29, 0.1f, 0);
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, body);
        var board = Box(game.Scene, "Board", new Vector3(20, 0.4f, 3.2f), new Vector3(1, 0.2f, 1));
        board.Layer = 4;
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, body);
        SameAsTheWholeWorld(physics, near, body, ~(1 << 4));
        game.Scene.Destroy(game.Scene.Find("Slab5"));
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, body);
        car.Transform.Position = new Vector3(21.5f, 0.2f, 0);
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, body);
        Assert.True(physics.CastRay(near, new Vector3(21.9f, 0.6f, 0), -Vector3.UnitY, 1.5f, out var onCar, body));
        Assert.Same(car, onCar.Collider.Object);

        // The coach itself drives over the spot: bodies are looked at where they are now.
        coach.Transform.Position = new Vector3(29, 1.2f, 0);
        Steps(game, 1);
        SameAsTheWholeWorld(physics, near, null);
    }

    [Fact]
    public void A_ray_beyond_the_gathered_box_gathers_again_and_steps_in_one_place_do_not()
    {
        var (game, coach) = Street();
        using var running = game;
        var physics = game.Scene.Physics;
        var near = new RayNeighbourhood(2f);
        var body = coach.Get<PhysicsBody>();

        for (int i = 0; i < 20; i++)
        {
            Assert.True(physics.CastRay(near, new Vector3(4, 0.6f, 0), -Vector3.UnitY, 1.5f, out _, body));
            Steps(game, 1);
        }
        Assert.Equal(1, near.Gathers);
        Assert.True(near.Held < 12, $"{near.Held} colliders held for a ray at one spot");

        Assert.True(physics.CastRay(near, new Vector3(40, 0.6f, 0), -Vector3.UnitY, 1.5f, out var far, body));
        Assert.Equal("Slab10", far.Collider.Object.Name);
        Assert.Equal(2, near.Gathers);
    }
}
