namespace Coachline.Game.World.Sky;

/// <summary>Weather names as players and the command line write them, and the names shown.</summary>
public static class WeatherNames
{
    public static readonly string[] All = { "clear", "cloudy", "rain", "fog" };

    public static bool TryParse(string name, out WeatherKind kind)
    {
        int i = Array.FindIndex(All, n => string.Equals(n, name?.Trim(), StringComparison.OrdinalIgnoreCase));
        kind = i >= 0 ? (WeatherKind)i : WeatherKind.Clear;
        return i >= 0;
    }

    /// <summary>"Clear", "Cloudy", "Rain", "Fog".</summary>
    public static string Shown(WeatherKind kind) => kind switch
    {
        WeatherKind.Cloudy => "Cloudy",
        WeatherKind.Rain => "Rain",
        WeatherKind.Fog => "Fog",
        _ => "Clear",
    };
}
