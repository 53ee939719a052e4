namespace Coachline.Game.Traffic;

/// <summary>What a traffic light shows.</summary>
public enum SignalLight
{
    Green,
    Amber,
    Red,
}
