using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The square grid on the ground plane that static geometry is merged and culled by: scene
/// builders group pieces into its cells (<see cref="StaticMeshMerger"/>) and the renderer merges
/// and culls whole cells. X and Z in metres; cell (0, 0) spans [0, CellSize) on both.
/// </summary>
public static class StaticGrid
{
    /// <summary>Side of a square cell, metres.</summary>
    public const float CellSize = 150f;

    /// <summary>The cell a point lies in.</summary>
    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>Whether a footprint of this size (metres) is too large to belong to one cell.</summary>
    public static bool SpansCells(Vector3 size) => Math.Max(size.X, size.Z) > 2 * CellSize;
}
