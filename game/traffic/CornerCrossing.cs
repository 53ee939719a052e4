namespace Coachline.Game.Traffic;

/// <summary>The way straight on from a corner of a walking line over a zebra: which zebra, and the corner of which line it leads to.</summary>
public readonly record struct CornerCrossing(int Crossing, int ToPath, int ToCorner);
