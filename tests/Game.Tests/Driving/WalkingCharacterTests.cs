namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class WalkingCharacterTests : IDisposable
{
    private GameTestHost _game;

    public void Dispose() => _game?.Dispose();

    private static void Box(Scene s, Vector3 basePos, Vector3 size, float headingDegrees = 0)
    {
        var o = s.Create("Solid");
        o.Transform.Position = basePos;
        o.Transform.Rotation = MathUtil.Yaw(headingDegrees);
        var c = o.Attach<BoxVolume>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
    }

    // A walker at the origin facing -Z on flat ground, with whatever stands in its way; W held for two seconds.
    private Vector3 WalkInto(Action<Scene> obstacles, Vector3 start = default)
    {
        PlayerMove walker = null;
        _game = GameTestHost.Start(s =>
        {
            Box(s, new Vector3(0, -2, 0), new Vector3(200, 2, 200));
            obstacles(s);
            var o = s.Create("Walker");
            walker = o.Attach<PlayerMove>();
            o.Attach<WalkingCharacter>();
            s.Create("Camera", o);
            walker.strafingSpeed = 4;
        });
        walker.Get<WalkingCharacter>().PlaceAt(start);
        _game.Runtime.Input.Inject(Key.W, true);
        _game.RunSeconds(2);
        return walker.Transform.Position;
    }

    [Fact]
    public void A_wall_stops_the_walker_a_body_width_short()
    {
        var p = WalkInto(s => Box(s, new Vector3(0, 0, -3.5f), new Vector3(10, 3, 1)));
        // The wall's face is at z = -3; the walker keeps its radius from it.
        Assert.InRange(p.Z, -3f + 0.3f - 0.02f, -3f + 0.3f + 0.05f);
        Assert.Equal(0f, p.Y, 3);
    }

    [Fact]
    public void A_wall_met_at_an_angle_is_slid_along()
    {
        var centre = new Vector3(0, 0, -3);
        var p = WalkInto(s => Box(s, centre, new Vector3(20, 3, 1), 45));
        // Distance from the wall's middle plane, on the side the walker came from: half the wall and the body's radius.
        var normal = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(45));
        if (Vector3.Dot(-centre, normal) < 0) normal = -normal;
        Assert.True(Vector3.Dot(p - centre, normal) > 0.5f + 0.3f - 0.05f, "not through the wall");
        Assert.True(MathF.Abs(p.X) > 1.5f, "slid along it");
    }

    [Theory]
    [InlineData(0.15f, true)]   // a kerb is walked up
    [InlineData(0.35f, true)]
    [InlineData(0.8f, false)]   // a box at the waist is a wall
    public void Steps_up_to_the_step_height_are_walked_up(float height, bool climbed)
    {
        var p = WalkInto(s => Box(s, new Vector3(0, 0, -6), new Vector3(10, height, 8)));
        if (climbed)
        {
            Assert.Equal(height, p.Y, 2);
            Assert.True(p.Z < -5f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.InRange(p.Z, -2.05f, -1.6f);
        }
    }

    [Fact]
    public void Walking_off_an_edge_falls_to_the_ground_below()
    {
        var p = WalkInto(s => Box(s, new Vector3(0, 0, 1), new Vector3(4, 3, 6)), new Vector3(0, 3, 0));
        Assert.True(p.Z < -3f);
        Assert.Equal(0f, p.Y, 2);
        Assert.True(_game.Object("Walker").Get<WalkingCharacter>().Grounded);
    }
}
