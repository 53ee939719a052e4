namespace Coachline.Game.World.Sky;

/// <summary>
/// How much of each ingredient of weather there is now, each 0..1: cloud cover, rain and fog.
/// A blend of two kinds while the weather changes.
/// </summary>
public readonly record struct WeatherMix(float Cloud, float Rain, float Fog)
{
    /// <summary>The pure form of one kind of weather.</summary>
    public static WeatherMix Of(WeatherKind kind) => kind switch
    {
        WeatherKind.Cloudy => new WeatherMix(0.75f, 0f, 0f),
        WeatherKind.Rain => new WeatherMix(1f, 1f, 0.2f),
        WeatherKind.Fog => new WeatherMix(0.55f, 0f, 1f),
        _ => new WeatherMix(0f, 0f, 0f),
    };

    public static WeatherMix Lerp(WeatherMix a, WeatherMix b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new WeatherMix(a.Cloud + (b.Cloud - a.Cloud) * t, a.Rain + (b.Rain - a.Rain) * t, a.Fog + (b.Fog - a.Fog) * t);
    }
}
