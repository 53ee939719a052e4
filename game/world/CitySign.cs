using System.Numerics;

namespace Coachline.Game.World;

/// <summary>A name board at a road into a city; it faces the traffic arriving (heading in degrees).</summary>
public sealed record CitySign(Vector3 Position, float Heading);
