namespace Coachline.Game.World.Sky;

/// <summary>The four kinds of weather, in the order the options list them.</summary>
public enum WeatherKind
{
    Clear,
    Cloudy,
    Rain,
    Fog,
}
