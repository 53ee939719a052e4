namespace Coachline.Game.World;

/// <summary>A straight stretch of road between two nodes of the road graph (length in metres).</summary>
public readonly record struct RoadEdge(int A, int B, float Length);
