using static Coachline.Engine.Tests.Physics.PhysicsFixture;

namespace Coachline.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // Fails the day Jitter2 renames or reshapes what the small pair table reaches into.
    [Fact]
    public void A_new_world_walks_a_small_pair_table()
    {
        using var game = new TestGame(s => Box(s, "Ground", Vector3.Zero, new Vector3(10, 1, 10)));
        Steps(game, 1);

        Assert.True(PairTable.Available);
        Assert.Equal(PairTable.SmallSlots, game.Scene.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize);
        // Smaller, the pruning (a 128th of the slots each step) would never look at any.
        Assert.Throws<ArgumentOutOfRangeException>(() => PairTable.Fit(new Jitter2.Collision.DynamicTree((_, _) => true), Jitter2.Collision.DynamicTree.PruningFraction / 2));
    }

    [Fact]
    public void Static_shapes_never_pair_even_when_moved_through_each_other()
    {
        SceneObject mover = null;
        using var game = new TestGame(s =>
        {
            for (int i = 0; i < 20; i++) Box(s, "Wall" + i, new Vector3(i * 0.5f, 0, 0), new Vector3(1, 1, 1));
            mover = Box(s, "Mover", Vector3.Zero, new Vector3(1, 1, 1));
        });
        for (int i = 0; i < 20; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            Steps(game, 1);
        }

        Assert.Equal(0, game.Scene.Physics.JitterWorld.DynamicTree.HashSetInfo.Count);
    }

    // A moving body's triggers are worked out from its pose by the trigger tracker alone, so the
    // tree never holds them; a collider switched between trigger and solid goes in and out of it.
    [Fact]
    public void A_bodys_triggers_stay_out_of_the_tree_and_still_report_where_the_body_goes()
    {
        SceneObject coach = null, zone = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            zone = Box(s, "Zone", new Vector3(0, 0, 1.5f), Vector3.One, trigger: true);
            zone.Attach<ContactProbe>();
            coach = Coach(s, Vector3.Zero, frozen: true);
        });
        Steps(game, 1);
        var tree = game.Scene.Physics.JitterWorld.DynamicTree;
        var marker = coach.Transform.Children.Single(t => t.Object.Name == "Marker").Object.Get<BoxVolume>();
        var probe = zone.Get<ContactProbe>();
        int Held(Collider c) => tree.Proxies.Count(p => p is ColliderShape s && s.Collider == c);
        void StepAndCheck(int held)
        {
            probe.StayNames.Clear();
            Steps(game, 1);
            Assert.Equal(held, Held(marker));
            Assert.Contains("Marker", probe.StayNames);
        }

        StepAndCheck(held: 0);
        marker.IsTrigger = false;
        StepAndCheck(held: 1);
        marker.IsTrigger = true;
        StepAndCheck(held: 0);

        // Carried along by its body, out of the zone and back in.
        coach.Transform.Position = new Vector3(0, 0, 20);
        Steps(game, 1);
        Assert.Contains("Marker", probe.ExitNames);
        coach.Transform.Position = Vector3.Zero;
        StepAndCheck(held: 0);
    }

    [Fact]
    public void Moving_bodies_still_pair_and_the_table_grows_past_its_small_size()
    {
        const int crates = 40; // 780 crate pairs and 40 with the ground: more than the small table holds
        using var game = new TestGame(s =>
        {
            Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            for (int i = 0; i < crates; i++)
            {
                var crate = Box(s, "Crate" + i, new Vector3(0, 0.5f + i * 0.01f, 0), new Vector3(1, 1, 1));
                crate.Attach<PhysicsBody>();
            }
        });
        Steps(game, 1);

        var (size, count) = game.Scene.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(count > PairTable.SmallSlots / 2, $"{count} pairs");
        Assert.True(size >= 2 * count, $"{size} slots for {count} pairs");
    }

    [Fact]
    public void A_step_looks_only_at_the_colliders_that_moved()
    {
        SceneObject moved = null;
        using var game = new TestGame(s =>
        {
            for (int i = 0; i < 500; i++) Box(s, "Block" + i, new Vector3(i * 3, 0, 0), new Vector3(1, 1, 1));
            moved = Box(s, "Moved", new Vector3(0, 0, 50), new Vector3(1, 1, 1));
        });
        var physics = game.Scene.Physics;
        Steps(game, 3);
        Assert.Equal(0, physics.CollidersLookedAt);

        moved.Transform.Position = new Vector3(0, 0, 80);
        Steps(game, 1);

        Assert.Equal(1, physics.CollidersLookedAt);
        Assert.True(physics.CastRay(new Vector3(0, 5, 80), -Vector3.UnitY, 10, out var hit));
        Assert.Same(moved, hit.Collider.Object);
    }
    // Jitter2 puts bodies that stayed still for a second to sleep, all in one step. Statics asleep
    // from the start leave nothing for that step to do: a world of many blocks with a crate
    // settling among them allocates nothing once its first contacts are made, the second included.
    [Fact]
    public void The_second_after_a_load_allocates_nothing_in_the_physics_step()
    {
        using var game = new TestGame(s =>
        {
            Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            for (int i = 0; i < 600; i++) Box(s, "Block" + i, new Vector3(i % 30 * 3, 0.5f, 60 + i / 30 * 3), new Vector3(1, 1, 1));
            Box(s, "Crate", new Vector3(0, 0.6f, 0), new Vector3(1, 1, 1)).Attach<PhysicsBody>();
        });
        var trace = new AllocationTrace();
        game.Runtime.AllocationTrace = trace;
        Steps(game, 10);
        long physics = 0;
        while (game.Clock.Time < 3)
        {
            trace.BeginFrame();
            game.Host.Step();
            physics += trace[AllocationTrace.Phase.PhysicsWorld];
        }
        Assert.Equal(0, physics);
    }
}
