/*
 * Runs small physics scenes and checks where bodies end up, which collisions they report and what
 * rays hit. Each test builds its scene in the TestGame callback and keeps the objects in locals
 * declared outside it, so they can be read once the callback has run. The simulation then advances
 * through Steps or the host, and only afterwards are poses, velocities and ContactProbe records
 * compared with the expected values.
 */
using static Coachline.Engine.Tests.Physics.PhysicsFixture;

namespace Coachline.Engine.Tests.Physics;

public class BodyAndContactTests
{
    /// <summary>
    /// Centred at -0.5 and 1 high, so the road surface lies at y = 0.
    /// </summary>
    private static SceneObject Ground(Scene s) => Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), tag: "Road");

    [Fact]
    public void A_dynamic_body_falls_onto_the_ground_rests_there_and_keeps_its_previous_pose_for_drawing()
    {
        SceneObject coach = null;
        using var game = new TestGame(s =>
        {
            Ground(s);
            coach = Coach(s, new Vector3(0, 3, 0), frozen: false);
        });
        Steps(game, 150);
        var rb = coach.Get<PhysicsBody>();
        // The coach's solid box is 2 high, so at rest on y = 0 its centre is at 1, give or take
        // 0.1 for settling.
        Assert.InRange(coach.Transform.Position.Y, 0.9f, 1.1f);
        Assert.True(rb.Velocity.Length() < 0.05f);

        rb.Velocity = new Vector3(0, 0, -2);
        Steps(game, 1);
        // Motion is towards -Z, so the pose before the step has the larger Z and the halfway pose
        // must lie between the two.
        Assert.True(rb.PreviousPosition.Z > coach.Transform.Position.Z);
        var half = rb.InterpolatedPosition(0.5f);
        Assert.InRange(half.Z, coach.Transform.Position.Z, rb.PreviousPosition.Z);
    }

    [Fact]
    public void A_frozen_body_keeps_its_place_under_gravity_and_forces_and_starts_from_rest_when_released()
    {
        SceneObject coach = null;
        using var game = new TestGame(s => coach = Coach(s, new Vector3(0, 5, 0), frozen: true));
        var rb = coach.Get<PhysicsBody>();
        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(1e6f, 0, 0));
            Steps(game, 1);
        }
        Assert.Equal(new Vector3(0, 5, 0), coach.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsFrozen = false;
        Steps(game, 10);
        Assert.True(coach.Transform.Position.Y < 5f);
        // X still at 0 shows that the pushes made while frozen were dropped, not stored up until
        // the release.
        Assert.Equal(0f, coach.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_the_transform_of_a_body_from_code_teleports_it()
    {
        SceneObject coach = null;
        using var game = new TestGame(s => { Ground(s); coach = Coach(s, new Vector3(0, 1, 0), frozen: false); });
        Steps(game, 20);
        coach.Transform.Position = new Vector3(50, 1, 30);
        coach.Transform.Rotation = MathUtil.Yaw(90);
        Steps(game, 20);
        Assert.InRange(coach.Transform.Position.X, 49.9f, 50.1f);
        Assert.InRange(coach.Transform.Position.Z, 29.9f, 30.1f);
        Assert.InRange(coach.Transform.EulerAngles.X, 89f, 91f);
    }

    [Fact]
    public void Driving_into_a_wall_reports_one_collision_to_both_sides_with_the_other_tag_and_name()
    {
        SceneObject coach = null, wall = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            coach = Coach(s, new Vector3(0, 1, 0), frozen: false);
            coach.Attach<ContactProbe>();
            wall = Box(s, "Wall", new Vector3(0, 1, -10), new Vector3(20, 4, 1), tag: "Wall");
            wall.Attach<ContactProbe>();
        });
        // Three seconds at rest is long enough for Jitter2 to put the body to sleep, so setting
        // the velocity must also wake it.
        game.Host.RunSeconds(3);
        coach.Get<PhysicsBody>().Velocity = new Vector3(0, 0, -8);
        Steps(game, 150);

        var hits = coach.Get<ContactProbe>().Collisions;
        var hit = Assert.Single(hits);
        Assert.Equal("Wall", hit.OtherTag);
        Assert.Equal("Wall", hit.OtherName);
        Assert.Equal("Body", hit.Collider.Object.Name);
        Assert.InRange(hit.Speed, 4f, 9f);
        // The normal points from the wall back towards the coach, which came from the +Z side.
        Assert.True(hit.Normal.Z > 0.5f);
        var back = Assert.Single(wall.Get<ContactProbe>().Collisions);
        Assert.Equal("Body", back.OtherName);
        // The wall's near face is at -9.5 and the coach reaches 2 ahead of its centre, so they
        // touch at about -7.5; beyond -9 it would be deep inside the wall.
        Assert.True(coach.Transform.Position.Z > -9f);
    }

    [Fact]
    public void Ray_casts_hit_solid_colliders_only_and_skip_the_ignored_body_and_masked_layers()
    {
        SceneObject coach = null, ground = null, roof = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            ground = Ground(s);
            Box(s, "Zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
            coach = Coach(s, new Vector3(0, 3, 0), frozen: true);
            roof = Box(s, "Roof", new Vector3(0, 10, 0), new Vector3(4, 1, 4));
            roof.Layer = 5;
        });
        game.Host.Step();
        var physics = game.Scene.Physics;
        var rb = coach.Get<PhysicsBody>();

        // The ray starts inside the coach's box (y 2 to 4), and that still counts as a hit.
        Assert.True(physics.CastRay(new Vector3(0, 3, 0), -Vector3.UnitY, 10, out var own));
        Assert.Equal("Body", own.Collider.Object.Name);
        Assert.Equal(rb, own.PhysicsBody);

        Assert.True(physics.CastRay(new Vector3(0, 3, 0), -Vector3.UnitY, 10, out var road, ignore: rb));
        Assert.Equal(ground.Get<BoxVolume>(), road.Collider);
        Assert.Equal(3f, road.Distance, 3);
        Assert.Equal(1f, road.Normal.Y, 3);

        // Reaches down to y = 0.5, short of the road but inside the trigger zone (y 0 to 1), so
        // this also shows that triggers are passed over.
        Assert.False(physics.CastRay(new Vector3(0, 3, 0), -Vector3.UnitY, 2.5f, out _, ignore: rb));
        Assert.True(physics.CastRay(new Vector3(0, 5, 0), Vector3.UnitY, 10, out var up));
        Assert.Equal(roof, up.Collider.Object);
        Assert.False(physics.CastRay(new Vector3(0, 5, 0), Vector3.UnitY, 10, out _, layerMask: ~(1 << 5)));
        // A NaN origin must give a plain miss, not an exception.
        Assert.False(physics.CastRay(new Vector3(float.NaN, 5, 0), Vector3.UnitY, 10, out _));
    }
}
