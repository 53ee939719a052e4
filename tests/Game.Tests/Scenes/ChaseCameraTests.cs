/*
 * Runs the real GamePlay scene and watches the ChaseCamera on MainCamera follow the active coach.
 * Start loads the scene and lets a second pass, then each test feeds input or puts a wall in the
 * way and steps the game. Besides the camera's own figures the tests measure where it really
 * stands, which lags behind them, so time is run before those checks.
 */
namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// PlayerVehicle.Active is static, so these tests belong to a collection, whose tests xUnit runs
/// one after another.
/// </summary>
[Collection(RunStateCollection.Name)]
public class ChaseCameraTests
{
    private static GameTestHost Start()
    {
        // Cleared so that a coach left by an earlier test can't be taken for this one's.
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GameScenes.Register(game.Runtime.Scenes);
        game.Load(SceneNames.GamePlay);
        game.RunSeconds(1);
        return game;
    }

    private static ChaseCamera Chase(GameTestHost g) => g.Object("MainCamera").Get<ChaseCamera>();

    private static Transform Coach() => PlayerVehicle.Active.Object.Transform;

    /// <summary>
    /// Multiplying by (1, 0, 1) drops the height, so raising the camera doesn't count as moving it
    /// away.
    /// </summary>
    private static float Behind(GameTestHost g) =>
        Vector3.Distance(g.Object("MainCamera").Transform.Position * new Vector3(1, 0, 1), Coach().Position * new Vector3(1, 0, 1));

    // A solid wall across the coach's way, `along` metres ahead of its centre (negative: behind).
    private static void Wall(GameTestHost g, float along)
    {
        var coach = Coach();
        var wall = g.Scene.Create("TestWall");
        wall.Transform.Position = coach.Position + coach.Forward * along;
        wall.Transform.Rotation = coach.Rotation;
        var box = wall.Attach<BoxVolume>();
        box.Size = new Vector3(30f, 14f, 0.6f);
        // Lifted by half its 14 m height, so the wall stands on the coach's level instead of
        // reaching below it.
        box.Center = new Vector3(0, 7f, 0);
    }

    [Fact]
    public void The_wheel_and_the_keys_zoom_raise_and_lower_the_chase_view()
    {
        using var g = Start();
        var chase = Chase(g);
        float far = Behind(g);
        float height = g.Object("MainCamera").Transform.Position.Y;

        g.Runtime.Input.WheelDelta = 3;
        g.Step();
        // Each notch multiplies the zoom by 0.9: three from 1 give 0.9 * 0.9 * 0.9 = 0.729.
        Assert.Equal(0.729f, chase.Zoom, 3);
        g.RunSeconds(2);
        Assert.True(Behind(g) < far * 0.85f, "the wheel brings the camera nearer");

        g.Runtime.Input.Inject(Key.X, true);
        g.RunSeconds(5);
        g.Runtime.Input.Inject(Key.X, false);
        // Five seconds is more than enough to reach the limit, so the zoom must stop exactly
        // there.
        Assert.Equal(ChaseCamera.MaxZoom, chase.Zoom);

        g.Runtime.Input.Inject(Key.PageUp, true);
        g.RunSeconds(1);
        g.Runtime.Input.Inject(Key.PageUp, false);
        // A second of PageUp raises the view by about 5 m; the range allows for step rounding.
        Assert.InRange(chase.Raise, 4.5f, 5.5f);
        g.RunSeconds(2);
        Assert.True(g.Object("MainCamera").Transform.Position.Y > height + 4f, "raised");

        // With shift held the wheel changes the height instead: two notches down take about 5 m to
        // about 3 m and leave the zoom alone.
        g.Runtime.Input.Inject(Key.LeftShift, true);
        g.Runtime.Input.WheelDelta = -2;
        g.Step();
        g.Runtime.Input.Inject(Key.LeftShift, false);
        Assert.InRange(chase.Raise, 2.5f, 3.5f);
        Assert.Equal(ChaseCamera.MaxZoom, chase.Zoom);
    }

    [Fact]
    public void A_wall_behind_the_coach_pulls_the_camera_in_front_of_it()
    {
        using var g = Start();
        g.Runtime.IsDrawn = true;
        var chase = Chase(g);
        float free = Behind(g);
        Assert.True(free > 10f);
        Wall(g, -8f);
        g.Step(2);
        Assert.True(chase.SightDistance < chase.FreeDistance - 3f);
        Assert.True(Behind(g) < 8f - 0.2f, $"the camera stands {Behind(g):F1} m behind the coach, past the wall at 8 m");

        g.Scene.Destroy(g.Scene.Find("TestWall"));
        g.RunSeconds(2);
        // With the wall gone the camera has to go back to its old distance, not stay close.
        Assert.InRange(Behind(g), free - 0.5f, free + 0.5f);
    }

    [Fact]
    public void Driving_into_a_wall_shakes_the_view_for_a_moment()
    {
        using var g = Start();
        var chase = Chase(g);
        Wall(g, 14f);
        g.Step();
        g.Runtime.Input.Inject(Key.Up, true);
        // The limit counts steps, sixty to the second.
        Assert.True(g.RunUntil(() => chase.ShakeAmplitude > 0f, 600), "no shake within ten seconds");
        g.Runtime.Input.Inject(Key.Up, false);
        g.RunSeconds(ChaseCamera.ShakeSeconds + 0.7);
        Assert.Equal(0f, chase.ShakeAmplitude);
    }
}
