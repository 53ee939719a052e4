namespace Coachline.Game.Traffic;

/// <summary>How busy the roads are.</summary>
public enum TrafficDensity
{
    Off,
    Light,
    Normal,
    Heavy,
}
