/*
 * Checks the sky in two layers. The first class calls the sun, weather and clock-parsing functions
 * directly, with minutes since midnight as the common unit and no scene. The second builds the
 * whole driving scene in a test host and watches the sky view act on lamps, windows, roads,
 * vehicles and coach lights. Its start time, weather and key bindings must be set before the scene
 * loads, so each test passes them as a callback to Start.
 */
namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// The times and looks here depend only on the arguments passed in, so these tests need no host and
/// no shared collection.
/// </summary>
public class SunAndWeatherTests
{
    /// <summary>
    /// The rows fit a sine wave of 60 degrees that crosses zero at 06:00: 09:00 is 180 minutes
    /// later, an eighth of a day or 45 degrees of phase, and 60 × sin 45° = 42.43.
    /// </summary>
    [Theory]
    [InlineData("06:00", 0f)]
    [InlineData("12:00", 60f)]
    [InlineData("18:00", 0f)]
    [InlineData("00:00", -60f)]
    [InlineData("09:00", 42.43f)]
    public void The_sun_stands_at_its_elevation(string time, float degrees)
    {
        Assert.True(ClockTime.TryParse(time, out int m));
        Assert.Equal(degrees, SunModel.Elevation(m), 1);
    }

    [Fact]
    public void Noon_is_lit_from_above_and_the_south_and_midnight_is_dark()
    {
        // LightDirection points the way the light travels, while TowardsSun points back at the
        // sun, so their signs are opposite. At 60 degrees of elevation the downward part is sin
        // 60° = 0.87, which is why -0.8 is a fitting bound.
        var noon = SunModel.Look(12 * 60, default);
        var night = SunModel.Look(0, default);
        Assert.True(noon.LightDirection.Y < -0.8f, "noon light comes down steeply");
        Assert.True(noon.LightDirection.Z < 0f, "noon light comes from the south (+Z)");
        Assert.True(SunModel.TowardsSun(7 * 60).X > 0.5f, "the morning sun is in the east");
        Assert.True(SunModel.TowardsSun(17 * 60).X < -0.5f, "the evening sun is in the west");
        Assert.Equal(0f, noon.Darkness, 3);
        Assert.Equal(1f, night.Darkness, 3);
        Assert.True(Sum(noon.SunColor) > 4 * Sum(night.SunColor));
        Assert.True(Sum(noon.Ambient) > 3 * Sum(night.Ambient));
        Assert.True(Sum(noon.SkyTop) > 5 * Sum(night.SkyTop));
    }

    /// <summary>
    /// On the same sine curve 17:40 and 06:20 give about 5.2 degrees, 17:50 about 2.6 and 06:05
    /// about 1.3. The switching elevation must therefore lie between 2.6 and 5.2 degrees, with the
    /// sun still above the horizon.
    /// </summary>
    [Theory]
    [InlineData("17:40", false)]
    [InlineData("17:50", true)]
    [InlineData("22:00", true)]
    [InlineData("06:05", true)]
    [InlineData("06:20", false)]
    [InlineData("12:00", false)]
    public void Lamps_are_on_from_dusk_to_dawn(string time, bool on)
    {
        ClockTime.TryParse(time, out int m);
        Assert.Equal(on, SunModel.LightsOn(m));
    }

    [Fact]
    public void Fog_closes_in_the_view_and_rain_takes_the_sun()
    {
        // The hour is the same for all three looks, so any difference comes from the weather mix
        // alone.
        var clear = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Clear));
        var fog = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Fog));
        var rain = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Rain));
        Assert.True(fog.FogEnd < clear.FogEnd / 4);
        Assert.True(Sum(rain.SunColor) < Sum(clear.SunColor) / 3);
    }

    [Fact]
    public void Automatic_weather_repeats_for_a_seed_changes_slowly_and_brings_every_kind()
    {
        // Forty game days are walked minute by minute, 57,600 in all, long enough for seed 7 to
        // bring up all four kinds. Another seed or a shorter run could miss one.
        var seen = new HashSet<WeatherKind>();
        var before = WeatherCycle.MixAt(7, 0);
        for (int minute = 0; minute < 40 * 24 * 60; minute++)
        {
            var mix = WeatherCycle.MixAt(7, minute);
            Assert.Equal(mix, WeatherCycle.MixAt(7, minute));
            // No more than a tenth of a full change in one game minute.
            Assert.True(MathF.Abs(mix.Rain - before.Rain) < 0.1f && MathF.Abs(mix.Fog - before.Fog) < 0.1f, $"jump at minute {minute}");
            seen.Add(WeatherCycle.KindAt(7, minute));
            before = mix;
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(WeatherKind.Clear, WeatherCycle.KindAt(7, 10));
    }

    /// <summary>
    /// A minutes value of -1 marks text that must be refused. The hour may have one digit (7:05 is
    /// 7 × 60 + 5 = 425) but the minutes need two, and 24:00 is out of range because the day ends
    /// at 1439.
    /// </summary>
    [Theory]
    [InlineData("7:05", 425)]
    [InlineData("23:59", 1439)]
    [InlineData("24:00", -1)]
    [InlineData("12:60", -1)]
    [InlineData("12:5", -1)]
    [InlineData("noon", -1)]
    public void Times_parse_as_a_24_hour_clock(string text, int minutes)
    {
        bool ok = ClockTime.TryParse(text, out int m);
        Assert.Equal(minutes >= 0, ok);
        if (ok) Assert.Equal(minutes, m);
    }

    private static float Sum(Color c) => c.R + c.G + c.B;
}

/// <summary>
/// PlayerVehicle.Active is static, so this class joins the run-state collection, whose test classes
/// do not run in parallel with one another.
/// </summary>
[Collection(RunStateCollection.Name)]
public class SkyInTheDrivingSceneTests
{
    /// <summary>
    /// Clears the coach left by an earlier test, registers the scenes, and only then runs the
    /// callback, so preferences and launch values are in place when the scene is built. The main
    /// menu is a bare stand-alone root object.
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
        // The clock starts at 17:40, just before the lamps are due, and a short day brings dusk
        // within the loop.
        using var g = Start(game =>
        {
            game.Prefs.SetInt(SkyView.ClockKey, 17 * 60 + 40);
            new GameOptions(game.Prefs).DayMinutes = 12;
        });
        var sky = Sky(g);
        // The night lights are still switched off at this hour, so the lookup has to include
        // inactive objects.
        var night = g.Scene.FindIncludingInactive(WorldBuilder.NightLightsName);
        var facade = sky.Windows;
        int switches = 0;
        bool before = sky.LampsOn;
        Assert.False(before);
        for (int i = 0; i < 60 * 12; i++)
        {
            g.Step();
            // The expected state is worked out from the clock after the step, so lamps, night
            // lights and window glow must all agree within the same frame. A lag of one frame
            // would fail here.
            bool expected = SunModel.Elevation(sky.Clock.MinuteOfDay) < SunModel.LightsOnElevation;
            Assert.Equal(expected, sky.LampsOn);
            Assert.Equal(expected, night.IsActive);
            Assert.Equal(expected, facade.WindowGlow > 0f);
            if (sky.LampsOn != before) switches++;
            before = sky.LampsOn;
        }
        // One switch over the whole run rules out flickering around the threshold.
        Assert.Equal(1, switches);
        // The clock was saved under its own key as it ran.
        Assert.True(g.Prefs.GetInt(SkyView.ClockKey) > 17 * 60 + 40);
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
            // Noon keeps the headlights from coming on by themselves, so a later change can only
            // come from the key.
            game.Runtime.App.LaunchValues[SkyView.TimeValue] = "12:00";
        });
        g.Step(5);
        // Other scene objects share the MyPlayer prefix, such as the start markers, so the coach
        // is told apart by being active and having a controller.
        var coach = g.Scene.Objects.First(o => o.Name.StartsWith("MyPlayer", StringComparison.Ordinal) && o.IsActiveInTree && o.Get<VehicleController>() != null);
        Assert.Equal(Key.K, coach.Get<VehicleController>().Keys.Accelerate);
        Assert.Equal(Key.V, g.Object("MainCamera").Get<ChaseCamera>().CameraKey);
        var lights = coach.Get<CoachLights>();
        Assert.False(lights.HeadlightsOn);
        g.Runtime.Input.Inject(Key.G, true);
        g.Step(2);
        g.Runtime.Input.Inject(Key.G, false);
        Assert.True(lights.HeadlightsOn);
        // If L still worked as a shortcut beside G, this press would turn the headlights off
        // again.
        g.Runtime.Input.Inject(Key.L, true);
        g.Step(2);
        Assert.True(lights.HeadlightsOn);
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
        // After 30 steps the clock still reads 1320 minutes, so a time given at launch stands
        // still.
        Assert.Equal(22 * 60, sky.Clock.MinuteOfDay, 3);
        Assert.Equal(WeatherKind.Rain, sky.Clock.WeatherKind);
        Assert.Equal(1f, sky.Wetness, 3);
        Assert.All(sky.Vehicles, v => Assert.Equal(RoadSurface.Wet, v.SurfaceGrip, 3));
        Assert.True(sky.RainLayers.All(r => r.IsActive));
        var coach = g.Scene.Objects.First(o => o.Name.StartsWith("MyPlayer", StringComparison.Ordinal) && o.IsActiveInTree && o.Get<CoachLights>() != null);
        var lights = coach.Get<CoachLights>();
        // No key was pressed before this point: the headlights came on by themselves.
        Assert.True(lights.HeadlightsOn);
        Assert.True(lights.Beam.IsActive);
        // The driver's own switch has to win over the automatic one, so the lights must stay off
        // through the next step although it is still a rainy night.
        lights.ToggleHeadlights();
        g.Step();
        Assert.False(lights.HeadlightsOn);
        Assert.False(lights.Beam.IsActive);
    }
}
