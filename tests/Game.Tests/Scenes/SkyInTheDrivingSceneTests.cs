/*
 * Runs the driving scene with a chosen clock, weather and key setup and checks what follows from
 * them: lamps, saved time, grip, headlights, camera and the options dialog. Start applies a test's
 * settings before the scene loads, either as stored options or as launch values, which win over
 * the options. From there the tests step frames, tap buttons by object name and inject keys.
 * Results are read from the sky, the vehicles and the camera, or from a new GameOptions over the
 * same preferences, which shows that a change was stored.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class SkyInTheDrivingSceneTests
{
    /// <summary>
    /// The callback runs once the host exists but before the scene loads, so the scene meets the
    /// test's preferences and launch values from its first frame. The static active vehicle is
    /// cleared because it outlives the host of an earlier test.
    /// </summary>
    private static GameTestHost Start(Action<GameTestHost> before)
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        before(game);
        game.Load(SceneNames.GamePlay);
        return game;
    }

    private static SkyView Sky(GameTestHost g) => g.Object(SkyRig.Name).Get<SkyView>();

    [Fact]
    public void The_lamps_come_on_on_the_frame_the_sun_sinks_below_their_elevation()
    {
        using var g = Start(game =>
        {
            // The clock is stored in minutes: 17 * 60 + 40 = 1060, shortly before the lamps are
            // due.
            game.Prefs.SetInt(SkyView.ClockKey, 17 * 60 + 40);
            // A game day lasts 12 real minutes, so 1440 / 12 / 60 = 2 game minutes pass each
            // second.
            new GameOptions(game.Prefs).DayMinutes = 12;
        });
        var sky = Sky(g);
        var night = g.Scene.FindIncludingInactive(WorldBuilder.NightLightsName);
        var facade = sky.Windows;
        int switches = 0;
        bool before = sky.LampsOn;
        Assert.False(before);
        // 720 frames are 12 seconds, or 24 game minutes: the clock runs from 17:40 to about 18:04,
        // across the moment the lamps come on.
        for (int i = 0; i < 60 * 12; i++)
        {
            g.Step();
            bool expected = SunModel.Elevation(sky.Clock.MinuteOfDay) < SunModel.LightsOnElevation;
            // The expectation is worked out anew from the clock each frame, so a lamp, a light
            // group or a window glow that lags by one frame fails.
            Assert.Equal(expected, sky.LampsOn);
            Assert.Equal(expected, night.IsActive);
            Assert.Equal(expected, facade.WindowGlow > 0f);
            if (sky.LampsOn != before) switches++;
            before = sky.LampsOn;
        }
        // Exactly one change: lamps that flicker around the threshold would count more.
        Assert.Equal(1, switches);
        // The clock was saved under its own key as it ran.
        Assert.True(g.Prefs.GetInt(SkyView.ClockKey) > 17 * 60 + 40);
    }

    [Fact]
    public void Leaving_the_drive_keeps_the_minutes_since_the_last_save()
    {
        using var g = Start(game =>
        {
            game.Prefs.SetInt(SkyView.ClockKey, 9 * 60);
            new GameOptions(game.Prefs).DayMinutes = 12;
        });
        g.RunSeconds(2); // four game minutes: fewer than the running save waits for
        int shown = (int)Sky(g).Clock.GameMinute;
        // The cast drops the fraction, so a clock just short of 544 shows as 543; both are
        // accepted.
        Assert.InRange(shown, 9 * 60 + 3, 9 * 60 + 4);
        // Still the starting value, so the save found after the next load must come from leaving
        // the drive.
        Assert.Equal(9 * 60, g.Prefs.GetInt(SkyView.ClockKey));
        g.Load("MainMenu");
        Assert.Equal(shown, g.Prefs.GetInt(SkyView.ClockKey));
    }

    [Fact]
    public void Rebound_keys_reach_the_coaches_the_camera_and_the_headlight_shortcut()
    {
        using var g = Start(game =>
        {
            var o = new GameOptions(game.Prefs);
            o.Bind(DriveAction.Accelerate, Key.K);
            o.Bind(DriveAction.Headlights, Key.G);
            o.Bind(DriveAction.Camera, Key.V);
            game.Runtime.App.LaunchValues[SkyView.TimeValue] = "12:00";
        });
        g.Step(5);
        // Several objects may have names that begin with "MyPlayer"; the driven coach is the
        // active one with a controller.
        var coach = g.Scene.Objects.First(o => o.Name.StartsWith("MyPlayer", StringComparison.Ordinal) && o.IsActiveInTree && o.Get<VehicleController>() != null);
        Assert.Equal(Key.K, coach.Get<VehicleController>().Keys.Accelerate);
        Assert.Equal(Key.V, g.Object("MainCamera").Get<ChaseCamera>().CameraKey);
        var lights = coach.Get<CoachLights>();
        // At noon the headlights are off by themselves, so their coming on below is the work of
        // the G key.
        Assert.False(lights.HeadlightsOn);
        g.Runtime.Input.Inject(Key.G, true);
        g.Step(2);
        g.Runtime.Input.Inject(Key.G, false);
        Assert.True(lights.HeadlightsOn);
        // If L still switched the headlights, this press would turn them off again.
        g.Runtime.Input.Inject(Key.L, true);
        g.Step(2);
        Assert.True(lights.HeadlightsOn);
        g.Runtime.Input.Inject(Key.L, false);

        // With the options open, a key pressed to bind it does not also pause or honk.
        g.Object("PauseBtnFunction").Get<UiButton>().Tap();
        g.Step(2);
        g.Object("OptionsBtn").Get<UiButton>().Tap();
        g.Object("KeyBtnHorn").Get<UiButton>().Tap();
        // Escape resumes a paused game, but here it is pressed while the dialog waits for a key,
        // so the pause must stay.
        g.Runtime.Input.Inject(Key.Escape, true);
        g.Step(2);
        g.Runtime.Input.Inject(Key.Escape, false);
        Assert.True(g.Object("ResumeBtnFunction")?.IsActiveInTree == true, "still paused");
        g.Object("KeyBtnHorn").Get<UiButton>().Tap();
        g.Runtime.Input.Inject(Key.J, true);
        g.Step(2);
        Assert.Equal(Key.J, new GameOptions(g.Prefs).KeyFor(DriveAction.Horn));
        Assert.True(g.Object("ResumeBtnFunction")?.IsActiveInTree == true, "still paused");
    }

    [Fact]
    public void The_render_scale_button_steps_through_its_sizes_and_the_window_follows_at_once()
    {
        using var g = Start(_ => { });
        g.Step(5);
        g.Object("PauseBtnFunction").Get<UiButton>().Tap();
        g.Step(2);
        g.Object("OptionsBtn").Get<UiButton>().Tap();
        var button = g.Object("RenderScaleBtn");
        var label = button.FindChild("Label").Get<UiText>();
        Assert.Equal("Render scale: 100 %", label.Text);
        // The scale starts at 100, so the first tap wraps round to 50. No frame runs between the
        // tap and the asserts: option, display and label must change within the tap itself.
        foreach (int percent in new[] { 50, 75, 100 })
        {
            button.Get<UiButton>().Tap();
            Assert.Equal(percent, new GameOptions(g.Prefs).RenderScale);
            Assert.Equal(percent, g.Runtime.App.Display.RenderScale);
            Assert.Equal($"Render scale: {percent} %", label.Text);
        }
    }

    [Fact]
    public void Keys_pressed_to_bind_them_leave_the_camera_alone_and_a_refused_key_says_why()
    {
        using var g = Start(_ => { });
        g.Step(5);
        var chase = g.Object("MainCamera").Get<ChaseCamera>();
        g.Object("PauseBtnFunction").Get<UiButton>().Tap();
        g.Step(2);
        g.Object("OptionsBtn").Get<UiButton>().Tap();
        var note = g.Runtime.FindIncludingInactive(OptionsPanel.KeyNoteName).Get<UiText>();

        // C, the camera key, pressed to bind it to the headlights: bound, and the view stays put.
        g.Object("KeyBtnHeadlights").Get<UiButton>().Tap();
        Hold(g, Key.C, 2);
        Assert.Equal(Key.C, new GameOptions(g.Prefs).KeyFor(DriveAction.Headlights));
        Assert.Equal(ChaseCamera.View.Chase, chase.Current);

        // Keys that cannot be bound: the dialog says why, keeps waiting, and the camera does not zoom or rise.
        g.Object("KeyBtnHorn").Get<UiButton>().Tap();
        // Twenty frames are enough for a zoom to show: the same hold moves Zoom below 1 at the
        // end, once the dialog is closed.
        Hold(g, Key.Z, 20);
        Assert.Equal("Z and X zoom the camera: pick another key", note.Text);
        Hold(g, Key.PageUp, 20);
        Assert.Equal("Page Up and Page Down raise the camera: pick another key", note.Text);
        Assert.Equal(1f, chase.Zoom);
        Assert.Equal(0f, chase.Raise);
        // Both refusals left the horn on H. The dialog is still waiting, so J is bound next
        // without another tap on the button.
        Assert.Equal(Key.H, new GameOptions(g.Prefs).KeyFor(DriveAction.Horn));
        Hold(g, Key.J, 2);
        Assert.Equal(Key.J, new GameOptions(g.Prefs).KeyFor(DriveAction.Horn));
        Assert.Equal("", note.Text);

        // Closed again, the keys drive the camera as before.
        g.Object("CloseOptionsBtn").Get<UiButton>().Tap();
        g.Step();
        Hold(g, Key.Z, 20);
        Assert.True(chase.Zoom < 1f);
    }

    /// <summary>
    /// Keeps the key down for the given frames, then runs one more with it released, so that the
    /// next key starts from a clean state.
    /// </summary>
    private static void Hold(GameTestHost g, Key key, int frames)
    {
        g.Runtime.Input.Inject(key, true);
        g.Step(frames);
        g.Runtime.Input.Inject(key, false);
        g.Step();
    }

    [Fact]
    public void A_fixed_rainy_night_wets_the_roads_lowers_grip_and_lights_the_coach()
    {
        using var g = Start(game =>
        {
            game.Runtime.App.LaunchValues[SkyView.TimeValue] = "22:00";
            game.Runtime.App.LaunchValues[SkyView.WeatherValue] = "rain";
        });
        g.Step(30);
        var sky = Sky(g);
        // 22 * 60 = 1320 still holds after 30 frames, so a time given for the run stands still.
        Assert.Equal(22 * 60, sky.Clock.MinuteOfDay, 3);
        Assert.Equal(WeatherKind.Rain, sky.Clock.WeatherKind);
        Assert.Equal(1f, sky.Wetness, 3);
        Assert.All(sky.Vehicles, v => Assert.Equal(RoadSurface.Wet, v.SurfaceGrip, 3));
        Assert.True(sky.RainLayers.All(r => r.IsActive));
        var coach = g.Scene.Objects.First(o => o.Name.StartsWith("MyPlayer", StringComparison.Ordinal) && o.IsActiveInTree && o.Get<CoachLights>() != null);
        var lights = coach.Get<CoachLights>();
        // Nothing has touched the lights yet: at 22:00 in the rain they are on by themselves. The
        // toggle below must then win and still hold after the next frame.
        Assert.True(lights.HeadlightsOn);
        Assert.True(lights.Beam.IsActive);
        lights.ToggleHeadlights();
        g.Step();
        Assert.False(lights.HeadlightsOn);
        Assert.False(lights.Beam.IsActive);
    }
    [Fact]
    public void A_time_and_weather_given_for_the_run_hold_when_options_change()
    {
        using var g = Start(game =>
        {
            var o = new GameOptions(game.Prefs);
            // The options ask for a clear 08:00 and the launch values for fog at 22:00, so the
            // clock shows which of them wins.
            o.FixedMinute = 8 * 60;
            o.FixedWeather = WeatherKind.Clear;
            game.Runtime.App.LaunchValues[SkyView.TimeValue] = "22:00";
            game.Runtime.App.LaunchValues[SkyView.WeatherValue] = "fog";
        });
        g.Step(5);
        g.Object("PauseBtnFunction").Get<UiButton>().Tap();
        g.Step(2);
        g.Object("OptionsBtn").Get<UiButton>().Tap();
        g.Step(2);
        // Each tap changes an option while the scene runs, and the two frames after it give the
        // change time to reach the sky, where it could push out the launch values.
        foreach (var button in new[] { "ShadowsBtn", "TimeOfDayBtn", "WeatherBtn" })
        {
            g.Object(button).Get<UiButton>().Tap();
            g.Step(2);
            var sky = Sky(g);
            Assert.Equal(22 * 60, sky.Clock.MinuteOfDay, 3);
            Assert.Equal(WeatherKind.Fog, sky.Clock.WeatherKind);
        }
        // The options themselves still changed and were kept.
        Assert.NotEqual(8 * 60, new GameOptions(g.Prefs).FixedMinute);
    }
}
