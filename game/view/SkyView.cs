using Coachline.Engine;
using Coachline.Game.State;
using Coachline.Game.World.Sky;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// Day, night and weather in the driving scene: moves the clock on, sets the scene's sun, sky,
/// ambient light and fog, lights the street lamps and windows after dusk, wets the roads in rain
/// (lowering the coaches' grip), and keeps the rain falling round the camera. The clock starts
/// where the last drive left it (or as the options and the command line fix it) and is saved
/// every few game minutes under a key of our own. Frame step, main thread.
/// </summary>
public sealed class SkyView : Behaviour
{
    /// <summary>Preference key holding the clock's game minute.</summary>
    public const string ClockKey = "Sky.GameMinute";

    /// <summary>Names of the command line's values in <see cref="AppServices.LaunchValues"/>.</summary>
    public const string TimeValue = "time", WeatherValue = "weather";

    /// <summary>Game minutes between saves of the clock.</summary>
    public const int SaveEveryMinutes = 5;

    /// <summary>Real seconds a road takes to get wet in rain, and to dry after it.</summary>
    public const float WettingSeconds = 20f, DryingSeconds = 90f;

    // Street lamp lenses by day, and lit at night.
    private static readonly Color LampOff = new(0.34f, 0.34f, 0.32f);
    private static readonly Color WetRoad = new(0.5f, 0.52f, 0.58f);

    public SkyClock Clock { get; } = new();

    /// <summary>Materials of street lamp lenses and of windows that light up.</summary>
    public Material LampGlow;
    public Material Windows;

    /// <summary>Road surfaces that darken when wet.</summary>
    public Material[] WetSurfaces = Array.Empty<Material>();

    /// <summary>The pools of lamplight on the roads, shown only while the lamps are on.</summary>
    public SceneObject NightLights;

    /// <summary>Two layers of falling rain, stacked, that follow the camera.</summary>
    public SceneObject[] RainLayers = Array.Empty<SceneObject>();
    public Material RainMaterial;

    /// <summary>Cameras the rain follows: the first active one.</summary>
    public Transform[] Cameras = Array.Empty<Transform>();

    /// <summary>Coaches whose tyres lose grip on a wet road.</summary>
    public VehicleController[] Vehicles = Array.Empty<VehicleController>();

    /// <summary>Height of one rain layer (metres).</summary>
    public float RainLayerHeight = 24f;

    /// <summary>Metres a second the rain falls.</summary>
    public float RainSpeed = 11f;

    private float _fall;
    private long _savedMinute = long.MinValue;
    private float _drawScale = 1f;

    public SkyLook Look { get; private set; }

    /// <summary>0 dry to 1 soaked: follows the rain slowly.</summary>
    public float Wetness { get; private set; }

    /// <summary>True while the street lamps and lit windows are on (the sun below the lamps' elevation).</summary>
    public bool LampsOn { get; private set; }

    /// <summary>True when vehicles should show their lights: after dusk, or in rain and fog.</summary>
    public bool VehicleLightsOn => LampsOn || Clock.Weather.Rain > 0.5f || Clock.Weather.Fog > 0.5f;

    public override void OnCreate()
    {
        var app = Object.Scene.Runtime.App;
        var options = new GameOptions(Object.Scene.Runtime.Prefs);
        var prefs = Object.Scene.Runtime.Prefs;
        Clock.Seed = app.Seed;
        Clock.DaySeconds = options.DayMinutes * 60f;
        if (prefs.HasKey(ClockKey)) Clock.GameMinute = Math.Max(0, prefs.GetInt(ClockKey));
        HoldClock(options);
        _drawScale = options.DrawDistanceScale;
        _savedMinute = (long)Clock.GameMinute;
        Wetness = Clock.Weather.Rain;
        Apply(0f);
    }

    /// <summary>Applies the options that can change while driving (the panel calls it).</summary>
    public void ReadOptions(GameOptions options)
    {
        Clock.DaySeconds = options.DayMinutes * 60f;
        HoldClock(options);
        _drawScale = options.DrawDistanceScale;
        Apply(0f);
    }

    // The options' fixed time and weather, unless the command line fixed them for this run: a
    // time or weather given at launch holds until the game quits, whatever option changes.
    private void HoldClock(GameOptions options)
    {
        var app = Object.Scene.Runtime.App;
        Clock.FixedMinuteOfDay = options.FixedMinute;
        Clock.FixedWeather = options.FixedWeather;
        if (app.LaunchValues.TryGetValue(TimeValue, out var t) && ClockTime.TryParse(t, out int minute)) Clock.FixedMinuteOfDay = minute;
        if (app.LaunchValues.TryGetValue(WeatherValue, out var w) && WeatherNames.TryParse(w, out var kind)) Clock.FixedWeather = kind;
    }

    public override void OnFrame()
    {
        float dt = GameTime.FrameSeconds;
        Clock.Advance(dt);
        Apply(dt);
        if ((long)Clock.GameMinute - _savedMinute >= SaveEveryMinutes) SaveClock();
    }

    // Leaving the drive (a scene change or quitting) keeps the minutes since the last running save.
    public override void OnDisabled() => SaveClock();

    private void SaveClock()
    {
        long minute = (long)Clock.GameMinute;
        if (minute == _savedMinute || minute > int.MaxValue) return;
        _savedMinute = minute;
        Prefs.SetInt(ClockKey, (int)minute);
    }

    private void Apply(float dt)
    {
        var weather = Clock.Weather;
        var look = SunModel.Look(Clock.MinuteOfDay, weather);
        look.FogStart *= _drawScale;
        look.FogEnd *= _drawScale;
        Look = look;
        look.ApplyTo(Object.Scene.Lighting);

        bool lamps = SunModel.LightsOn(Clock.MinuteOfDay);
        LampsOn = lamps;
        if (LampGlow != null) LampGlow.MainColor = lamps ? Color.White : LampOff;
        if (Windows != null) Windows.WindowGlow = lamps ? 0.35f + 0.55f * look.Darkness : 0f;
        if (NightLights != null && NightLights.IsActive != lamps) NightLights.IsActive = lamps;

        float target = weather.Rain;
        float rate = dt / (target > Wetness ? WettingSeconds : DryingSeconds);
        Wetness = dt > 0f ? MathUtil.MoveTowards(Wetness, target, rate) : Wetness;
        var road = Color.Lerp(Color.White, WetRoad, Wetness);
        foreach (var m in WetSurfaces) if (m != null) m.MainColor = road;
        float grip = MathUtil.Lerp(RoadSurface.Dry, RoadSurface.Wet, Wetness);
        foreach (var v in Vehicles) if (v != null) v.SurfaceGrip = grip;

        Rain(weather.Rain, look, dt);
    }

    private void Rain(float amount, in SkyLook look, float dt)
    {
        bool falling = amount > 0.05f;
        Transform eye = null;
        foreach (var c in Cameras) if (c != null && c.Object.IsActiveInTree) { eye = c; break; }
        for (int i = 0; i < RainLayers.Length; i++)
        {
            var layer = RainLayers[i];
            if (layer == null) continue;
            bool show = falling && eye != null;
            if (layer.IsActive != show) layer.IsActive = show;
        }
        if (!falling || eye == null) return;
        _fall = (_fall + RainSpeed * dt) % RainLayerHeight;
        // The streaks ride with the camera in whole metres, so they do not swim as it moves.
        var p = eye.Position;
        var anchor = new Vector3(MathF.Round(p.X), p.Y, MathF.Round(p.Z));
        for (int i = 0; i < RainLayers.Length; i++)
        {
            var layer = RainLayers[i];
            if (layer == null) continue;
            layer.Transform.Position = anchor + new Vector3(0, RainLayerHeight * (i - 0.5f) - _fall + RainLayerHeight * 0.5f, 0);
        }
        if (RainMaterial != null)
        {
            float light = 0.25f + 0.75f * (1f - look.Darkness);
            RainMaterial.MainColor = new Color(0.78f * light, 0.82f * light, 0.9f * light, 0.32f * Math.Clamp(amount, 0f, 1f));
        }
    }
}
