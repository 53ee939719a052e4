/*
 * Plays through leaving the coach, walking and getting back in, using the complete driving scene
 * in a test host. Start loads the scene and lets it run for a second; the tests then press keys or
 * tap the one button that leads both out and in, and read the result from the view, the walker,
 * the camera and the coach. The current coach is held in the static PlayerVehicle.Active, so the
 * class runs in the shared run-state collection and Start clears that field first. Simulated time
 * passes only when a test steps or runs the host.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class WalkAroundTests
{
    /// <summary>
    /// The optional callback runs after the scenes are registered but before loading, so bindings
    /// and settings are there when the scene is built.
    /// </summary>
    private static GameTestHost Start(Action<GameTestHost> before = null)
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GameScenes.Register(game.Runtime.Scenes);
        before?.Invoke(game);
        game.Load(SceneNames.GamePlay);
        game.RunSeconds(1);
        return game;
    }

    /// <summary>
    /// Single also checks that the scene holds exactly one such view.
    /// </summary>
    private static WalkAroundView View(GameTestHost g) => g.Scene.AllComponents<WalkAroundView>().Single();
    private static VehicleController Coach() => PlayerVehicle.Active;
    private static Transform Camera(GameTestHost g) => g.Object("MainCamera").Transform;
    private static PlayerMove Walker(GameTestHost g) => g.Object(WalkAroundHud.WalkerName).Get<PlayerMove>();
    /// <summary>
    /// Returns whether the button took the tap, not whether the player changed places: a tap while
    /// the coach is moving returns true and is still refused by the view.
    /// </summary>
    private static bool Tap(GameTestHost g) => g.Object(nameof(WalkAroundView.WalkAroundBtnFunction)).Get<UiButton>().Tap();
    private static string Label(GameTestHost g) => g.Object(nameof(WalkAroundView.WalkAroundBtnFunction)).FindChild("Label").Get<UiText>().Text;

    /// <summary>
    /// These must match the scene's object names letter for letter, spelling included.
    /// </summary>
    private static readonly string[] WheelButtons = { "HronBtnFunction", "LightsBtnFunction" };

    private static void Hold(GameTestHost g, Key key, double seconds)
    {
        g.Runtime.Input.Inject(key, true);
        g.RunSeconds(seconds);
        g.Runtime.Input.Inject(key, false);
    }

    [Fact]
    public void Stepping_out_is_refused_while_the_coach_moves_and_taken_once_it_stands()
    {
        using var g = Start();
        var view = View(g);
        // The key stays down through the tap, so the coach is still under way when the player asks
        // to get out.
        g.Runtime.Input.Inject(Key.Up, true);
        g.RunSeconds(3);
        Assert.True(Coach().SpeedKmh > 5f);
        Assert.True(Tap(g));
        Assert.False(view.IsWalking);
        Assert.False(Walker(g).Object.IsActive);
        Assert.Equal(WalkAroundView.MovingHint, g.Object(WalkAroundHud.HintName).FindChild("WalkAroundHintText").Get<UiText>().Text);
        Assert.True(g.Object(WalkAroundHud.HintName).IsActive);
        Assert.Equal(WalkAroundView.StepOutText, Label(g));

        g.Runtime.Input.Inject(Key.Up, false);
        g.Runtime.Input.Inject(Key.Space, true);
        // Space brakes the coach; the wait gives up after 1200 steps, and the assertion then fails
        // instead of hanging.
        Assert.True(g.RunUntil(() => Coach().SpeedKmh < 0.5f, 60 * 20));
        g.Runtime.Input.Inject(Key.Space, false);
        Tap(g);
        Assert.True(view.IsWalking);
        Assert.Equal(WalkAroundView.BackInText, Label(g));
        g.Step();
        // Beside the coach's door, on the ground, looking through the walker's eyes.
        var walker = Walker(g).Transform.Position;
        var coach = Coach().Transform;
        // Projects the walker's offset onto the coach's own X axis, so the check holds whichever
        // way the coach faces. A result of -2 means two metres out on the negative X side.
        float side = Vector3.Dot(walker - coach.Position, Vector3.Transform(Vector3.UnitX, coach.Rotation));
        Assert.InRange(side, -3f, -1f);
        Assert.InRange(walker.Y, -0.05f, 0.3f);
        Assert.Equal(walker.Y + WalkAroundHud.EyeHeight, Camera(g).Position.Y, 2);
        Assert.False(g.Runtime.Input.CursorVisible);
    }

    [Fact]
    public void On_foot_the_driving_keys_walk_and_the_coach_stays_put_until_the_player_is_back_in()
    {
        using var g = Start();
        var view = View(g);
        Tap(g);
        Assert.True(view.IsWalking);
        var coachAt = Coach().Transform.Position;
        var walkerAt = Walker(g).Transform.Position;

        // The same Up key that drives the coach must now move only the walker. Both holds count
        // towards one distance, more than 4 m over three seconds.
        Hold(g, Key.Up, 2);
        Hold(g, Key.W, 1);
        Assert.True(Vector3.Distance(coachAt, Coach().Transform.Position) < 0.05f, "the coach did not move");
        Assert.Equal(0f, Coach().Throttle);
        Assert.False(MobileControlsView.For(g.Scene).Showing);
        Assert.True(Vector3.Distance(walkerAt, Walker(g).Transform.Position) > 4f, "the walker walked");
        // The wheel's own buttons go with the wheel, and their keys with them.
        Assert.All(WheelButtons, name => Assert.False(g.Object(name).IsActiveInTree, name));
        // A hidden button must refuse the tap, not merely be out of sight.
        Assert.False(g.Object("HronBtnFunction").Get<UiButton>().Tap());

        // Escape frees the mouse on foot; it does not pause.
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Runtime.Input.CursorVisible);
        Assert.True(MyStaticMannager.MyGameStart);

        // Paused, the walker waits and the pointer is free; resumed, the mouse looks again.
        g.Host.PressKey(Key.P);
        Assert.False(MyStaticMannager.MyGameStart);
        g.Step();
        // A pause disables the walker's movement component but leaves the player on foot; getting
        // back in deactivates the whole walker object, as checked further down.
        Assert.False(Walker(g).Enabled);
        g.Host.PressKey(Key.P);
        g.Step();
        Assert.True(Walker(g).Enabled);
        Assert.False(g.Runtime.Input.CursorVisible);

        g.Host.PressKey(Key.E);
        Assert.False(view.IsWalking);
        Assert.False(Walker(g).Object.IsActive);
        // With no eyes to look through, the camera goes back to chasing the coach.
        Assert.Null(g.Object("MainCamera").Get<ChaseCamera>().Eyes);
        Assert.True(g.Runtime.Input.CursorVisible);
        Assert.Equal(WalkAroundView.StepOutText, Label(g));
        Assert.All(WheelButtons, name => Assert.True(g.Object(name).IsActiveInTree, name));
        Hold(g, Key.Up, 2);
        Assert.True(Coach().SpeedKmh > 5f, "back at the wheel the coach drives");
        Assert.True(Vector3.Distance(g.Object("MainCamera").Transform.Position, Coach().Transform.Position) < 25f, "the view follows the coach again");
    }

    [Fact]
    public void The_minimap_shows_the_player_on_foot_and_follows_the_walk()
    {
        using var g = Start();
        g.Runtime.IsDrawn = true;
        var map = g.Scene.AllComponents<MinimapView>().Single();
        g.RunSeconds(3);
        // Looks for the walker's exact colour anywhere on the map. The check before stepping out
        // shows that nothing else on the map uses it, without which a later match would prove
        // nothing.
        bool Dot() => map.Texture.Pixels.Contains(MinimapView.WalkerColor);
        Assert.False(Dot());

        Tap(g);
        g.RunSeconds(0.5);
        Assert.True(Dot(), "a dot where the player stands");
        int shown = map.Texture.Version;
        Hold(g, Key.W, 2);
        // A changed version number shows that the map was drawn again during the walk.
        Assert.NotEqual(shown, map.Texture.Version);

        g.Host.PressKey(Key.E);
        g.RunSeconds(0.5);
        Assert.False(Dot(), "the dot goes once the player is back in");
    }

    [Fact]
    public void Mouse_up_looks_up_and_mouse_right_turns_right()
    {
        using var g = Start();
        Tap(g);
        g.Step();
        var before = Camera(g).Forward;
        for (int i = 0; i < 10; i++)
        {
            // The movement is set afresh before every step. Ten steps of +20 look up by 200 units;
            // the twenty steps of -20 that follow take back 400, ending 200 below the starting
            // view.
            g.Runtime.Input.MouseDelta = new Vector2(0, 20);
            g.Step();
        }
        Assert.True(Camera(g).Forward.Y > 0.3f, "looking up");
        for (int i = 0; i < 20; i++)
        {
            g.Runtime.Input.MouseDelta = new Vector2(0, -20);
            g.Step();
        }
        Assert.True(Camera(g).Forward.Y < -0.3f, "looking down");

        // Drops the vertical part of the first view so that only the heading is compared.
        var flat = Vector3.Normalize(new Vector3(before.X, 0, before.Z));
        for (int i = 0; i < 10; i++)
        {
            g.Runtime.Input.MouseDelta = new Vector2(20, 0);
            g.Step();
        }
        var now = Camera(g).Forward;
        // Turned clockwise seen from above: the new heading lies to the right of the old.
        var right = Vector3.Cross(flat, Vector3.UnitY);
        // For a heading of (0, 0, -1) the cross product with up gives (1, 0, 0), the right-hand
        // side. The new view is not normalised after flattening, and as it still points downwards
        // its level part is shorter than 1, so 0.3 asks for a clear turn.
        Assert.True(Vector3.Dot(new Vector3(now.X, 0, now.Z), right) > 0.3f);
    }

    [Fact]
    public void The_step_out_key_follows_its_binding()
    {
        using var g = Start(game => new GameOptions(game.Prefs).Bind(DriveAction.WalkAround, Key.K));
        var view = View(g);
        // E is the default key, and it must stop working once the action is bound to K.
        g.Host.PressKey(Key.E);
        Assert.False(view.IsWalking);
        g.Host.PressKey(Key.K);
        Assert.True(view.IsWalking);
        Assert.Contains("K to get back in", g.Object(WalkAroundHud.HintName).FindChild("WalkAroundHintText").Get<UiText>().Text);
        g.Host.PressKey(Key.K);
        Assert.False(view.IsWalking);
        // The key settings must also offer a button for this action; it may be hidden while
        // driving, so inactive objects are searched too.
        Assert.NotNull(g.Scene.FindIncludingInactive("KeyBtn" + DriveAction.WalkAround));
    }

    [Fact]
    public void A_job_board_that_opens_puts_the_player_back_at_the_wheel()
    {
        using var g = Start();
        var view = View(g);
        Tap(g);
        Assert.True(view.IsWalking);
        // Opens the board directly, with no tap or key from the player, so the view has to notice
        // it and end the walk by itself.
        g.Object(DrivingObjectNames.CanvasMannager).Get<CanavasMannager>().ParkingStartingStopFunction();
        g.Step();
        Assert.False(view.IsWalking);
        Assert.False(Walker(g).Object.IsActive);
        Assert.True(g.Runtime.Input.CursorVisible);
    }

    [Fact]
    public void A_car_stops_for_the_player_standing_in_its_lane_and_goes_on_once_they_are_back_in_the_coach()
    {
        using var g = Start(h => h.Runtime.App.Settings.Traffic = "off");
        var traffic = TrafficSystem.Of(g.Scene);
        var sim = traffic.Simulation;
        // With traffic off and no automatic spawning, the car placed below is the only one that
        // can be on the lane.
        sim.AutoSpawn = false;
        var coach = traffic.Coach.Centre;
        // Traffic takes the player into account only while they are on foot.
        Assert.False(traffic.Walker.Present);
        Tap(g);
        Assert.True(View(g).IsWalking);

        // The lane nearest the depot whose first stretch keeps well clear of the standing coach.
        float Mid(TrafficLane l) { int seg = 0; return Vector3.Distance(l.PointAt(50f, ref seg, out _), coach); }
        // Picks a lane with room beyond the 50 m mark. Samples every 5 m from 0 to 70 must lie at
        // least 20 m from the coach; otherwise the car might stop for the coach and the test would
        // pass for the wrong reason.
        var lane = sim.Network.Lanes.Where(l => !l.IsConnector && l.Length > 90f).Where(l =>
        {
            int seg = 0;
            for (float s = 0; s <= 70f; s += 5f)
                if (Vector3.Distance(l.PointAt(s, ref seg, out _), coach) < 20f) return false;
            return true;
        }).OrderBy(Mid).First();
        int at = 0;
        var spot = lane.PointAt(50f, ref at, out _);
        Walker(g).Get<WalkingCharacter>().PlaceAt(spot);
        // The car starts at 5 m, 45 m short of the player. At 8 m/s it covers that in under six
        // seconds, so ten seconds are enough to arrive and stop.
        int car = sim.Spawn(lane.Index, 5f, VehicleKind.Car, 8f);
        g.RunSeconds(10);
        var v = sim.Vehicles[car];
        // The distance along the lane means something only if the car still exists and has not
        // changed lanes.
        Assert.True(v.Alive && v.Lane == lane.Index);
        Assert.True(v.Speed < 0.1f, $"still at {v.Speed} m/s");
        // A gap of 3 to 8 m puts the car between 42 and 47 m along the lane: short of the player,
        // but not stopped far too early.
        Assert.InRange(50f - v.S, 3f, 8f);

        // The button takes the player back in from anywhere, even though they were placed far from
        // the coach.
        Tap(g);
        Assert.False(traffic.Walker.Present);
        g.RunSeconds(8);
        // Either outcome proves the car went on: it has passed the 50 m mark or has already moved
        // to another lane, where its distance can no longer be compared with 50.
        Assert.True(sim.Vehicles[car].Lane != lane.Index || sim.Vehicles[car].S > 50f, "the car did not drive on");
    }
}
