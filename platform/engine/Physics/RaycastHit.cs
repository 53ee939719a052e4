using System.Numerics;

namespace Coachline.Engine;

/// <summary>Where a ray met a solid collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
