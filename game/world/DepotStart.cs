using System.Numerics;

namespace Coachline.Game.World;

/// <summary>A place where a run starts: a depot yard in a city, with the coach's position and heading (degrees).</summary>
public sealed record DepotStart(int Index, string Label, int City, Vector3 Position, float Heading);
