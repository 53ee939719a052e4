using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.World.Sky;

/// <summary>
/// Where the sun stands at a time of day and the light that follows, with the weather laid
/// over it. The sun rises in the east (+X) at 06:00, stands 60° high in the south (+Z) at noon
/// and sets in the west at 18:00; at night a dim moonlight comes from the opposite side.
/// Pure functions, any thread.
/// </summary>
public static class SunModel
{
    public const float NoonElevation = 60f;

    /// <summary>Street lights, lit windows and the coach's lamps are on while the sun is below this (degrees).</summary>
    public const float LightsOnElevation = 3f;

    /// <summary>Fog distances in clear weather (metres): the world is drawn no further than the end.</summary>
    public const float ClearFogStart = 220f;
    public const float ClearFogEnd = 800f;

    /// <summary>Share of the view's reach the full night takes away.</summary>
    public const float NightReach = 0.3f;

    /// <summary>Fog distances in thick fog (metres).</summary>
    public const float ThickFogStart = 12f;
    public const float ThickFogEnd = 170f;

    // Key moments by the sun's elevation: full night, twilight, golden hour, full day.
    private static readonly float[] Elevations = { -14f, -5f, 5f, 25f };
    private static readonly Color[] Suns = { new(0.13f, 0.15f, 0.24f), new(0.30f, 0.24f, 0.34f), new(0.95f, 0.66f, 0.40f), new(1f, 0.96f, 0.88f) };
    private static readonly Color[] Ambients = { new(0.07f, 0.08f, 0.15f), new(0.17f, 0.16f, 0.27f), new(0.36f, 0.33f, 0.38f), new(0.42f, 0.45f, 0.52f) };
    private static readonly Color[] Tops = { new(0.01f, 0.02f, 0.07f), new(0.09f, 0.11f, 0.29f), new(0.30f, 0.40f, 0.70f), new(0.33f, 0.53f, 0.85f) };
    private static readonly Color[] Horizons = { new(0.05f, 0.07f, 0.14f), new(0.46f, 0.31f, 0.40f), new(0.98f, 0.70f, 0.47f), new(0.80f, 0.87f, 0.95f) };
    private static readonly Color[] Fogs = { new(0.05f, 0.06f, 0.11f), new(0.30f, 0.25f, 0.34f), new(0.86f, 0.70f, 0.58f), new(0.74f, 0.82f, 0.90f) };

    /// <summary>The sun's elevation in degrees at a time of day (minutes after midnight).</summary>
    public static float Elevation(double minuteOfDay) =>
        NoonElevation * MathF.Sin((float)((ClockTime.Wrap(minuteOfDay) - 360.0) / ClockTime.MinutesPerDay * Math.Tau));

    /// <summary>Unit vector from the ground towards the sun.</summary>
    public static Vector3 TowardsSun(double minuteOfDay)
    {
        // The sun goes round once a day: east at 06:00, south at noon, west at 18:00.
        float a = (float)((ClockTime.Wrap(minuteOfDay) - 360.0) / ClockTime.MinutesPerDay * Math.Tau);
        float e = Elevation(minuteOfDay) * MathUtil.Deg2Rad;
        var flat = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a) * 0.9f + 0.3f);
        flat = Vector3.Normalize(flat);
        return Vector3.Normalize(flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e));
    }

    /// <summary>True while the street lights and lit windows are on.</summary>
    public static bool LightsOn(double minuteOfDay) => Elevation(minuteOfDay) < LightsOnElevation;

    /// <summary>The light at a time of day (minutes after midnight) under the given weather.</summary>
    public static SkyLook Look(double minuteOfDay, WeatherMix weather)
    {
        float elevation = Elevation(minuteOfDay);
        int i = 0;
        while (i < Elevations.Length - 2 && elevation > Elevations[i + 1]) i++;
        float t = Math.Clamp((elevation - Elevations[i]) / (Elevations[i + 1] - Elevations[i]), 0f, 1f);
        Color Key(Color[] keys) => Color.Lerp(keys[i], keys[i + 1], t);

        var towards = TowardsSun(minuteOfDay);
        // Below the horizon the moon, opposite the sun and never lower than 25°, gives the light.
        var moon = Vector3.Normalize(new Vector3(-towards.X, 0f, -towards.Z) + new Vector3(0, 0.9f, 0));
        var from = elevation > 0f ? towards : moon;
        if (elevation > 0f && elevation < 8f) from = Vector3.Normalize(new Vector3(from.X, Math.Max(from.Y, 0.14f), from.Z));

        var look = new SkyLook
        {
            LightDirection = -from,
            SunColor = Key(Suns),
            Ambient = Key(Ambients),
            SkyTop = Key(Tops),
            SkyHorizon = Key(Horizons),
            FogColor = Key(Fogs),
            FogStart = ClearFogStart,
            FogEnd = ClearFogEnd,
            SunElevation = elevation,
            Darkness = 1f - Smooth((elevation - Elevations[0]) / (Elevations[2] - Elevations[0])),
        };
        Weather(ref look, weather);
        return look;
    }

    // Cloud takes the direct sun and greys the sky; rain darkens further; fog closes in the view
    // and turns the sky into fog.
    private static void Weather(ref SkyLook look, WeatherMix w)
    {
        float cloud = Math.Clamp(w.Cloud, 0f, 1f), rain = Math.Clamp(w.Rain, 0f, 1f), fog = Math.Clamp(w.Fog, 0f, 1f);
        float light = Brightness(look.SkyHorizon);
        var overcast = new Color(0.62f, 0.65f, 0.70f).Scale(Math.Clamp(light * 1.1f, 0.06f, 1f) * (1f - 0.3f * rain));
        look.SunColor = look.SunColor.Scale(1f - 0.75f * cloud);
        look.Ambient = Color.Lerp(look.Ambient, new Color(0.5f, 0.52f, 0.56f).Scale(Brightness(look.Ambient) * 2f), 0.5f * cloud).Scale(1f + 0.25f * cloud - 0.2f * rain);
        look.SkyTop = Color.Lerp(look.SkyTop, overcast.Scale(0.85f), cloud);
        look.SkyHorizon = Color.Lerp(look.SkyHorizon, overcast, cloud);
        look.FogColor = Color.Lerp(look.FogColor, overcast, Math.Max(cloud, fog));
        // At night the far distance is lost in the dark a little sooner.
        float night = 1f - NightReach * look.Darkness;
        look.FogStart = Lerp(ClearFogStart, ThickFogStart, fog) * night;
        look.FogEnd = Lerp(ClearFogEnd, ThickFogEnd, fog) * night;
        look.SkyTop = Color.Lerp(look.SkyTop, look.FogColor, fog);
        look.SkyHorizon = Color.Lerp(look.SkyHorizon, look.FogColor, fog);
        look.Darkness = Math.Max(look.Darkness, 0.35f * rain + 0.25f * fog);
        float sun = 1f - Smooth((look.SunElevation - 10f) / -14f);
        look.ShadowStrength = Math.Clamp(0.2f + 0.8f * sun * (1f - 0.7f * cloud) * (1f - fog), 0f, 1f);
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
