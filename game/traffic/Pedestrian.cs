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

    public WalkerState State;
    /// <summary>While waiting or crossing: the corner of its path it crosses from.</summary>
    public int Corner;
    /// <summary>The corner of its path it walks up to square rather than round, to cross there or just after crossing (-1: none).</summary>
    public int SquareCorner;
    /// <summary>While crossing: metres walked from the kerb.</summary>
    public float Crossed;
    /// <summary>While waiting: seconds stood at the kerb.</summary>
    public float Waited;
    /// <summary>Seconds it still stands after the coach touched it.</summary>
    public float Stagger;
    /// <summary>The coach is touching it (a touch counts once, however long it lasts).</summary>
    public bool Touched;
    /// <summary>How far the coach pushed it off its line; it drifts back as it walks on, metres.</summary>
    public Vector3 Offset;
}
