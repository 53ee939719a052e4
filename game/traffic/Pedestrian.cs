using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>One walker's slot: the pavement loop it walks, how far round, its pace and its looks.</summary>
public struct Pedestrian
{
    public bool Alive;
    /// <summary>Grows each time the slot is used again, so that the view knows a new walker from an old one.</summary>
    public int Generation;
    public int Path;
    /// <summary>Metres round the path from its first corner.</summary>
    public float S;
    /// <summary>Walking pace, m/s.</summary>
    public float Speed;
    public int Outfit;
    /// <summary>Place in the walk cycle, 0 up to 1.</summary>
    public float Phase;
    public Vector3 Position, PreviousPosition, Forward;
}
