using Coachline.Engine;
using Coachline.Game.Traffic;

namespace Coachline.Game.World.Build;

/// <summary>The traffic's meshes: a body per vehicle kind and paint, and a lamp mesh per kind. Not changed once made.</summary>
public sealed class VehicleMeshes
{
    private VehicleMeshes(Mesh[][] bodies, Mesh[] lamps)
    {
        Bodies = bodies;
        Lamps = lamps;
    }

    /// <summary>By kind, then by paint (<see cref="VehicleMesher.Paints"/>).</summary>
    public Mesh[][] Bodies { get; }

    /// <summary>By kind.</summary>
    public Mesh[] Lamps { get; }

    /// <summary>Makes every kind's meshes. Any thread.</summary>
    public static VehicleMeshes Make()
    {
        var kinds = Enum.GetValues<VehicleKind>();
        var bodies = new Mesh[kinds.Length][];
        var lamps = new Mesh[kinds.Length];
        foreach (var k in kinds)
        {
            bodies[(int)k] = VehicleMesher.Paints.Select(c => VehicleMesher.Body(k, c)).ToArray();
            lamps[(int)k] = VehicleMesher.Lamps(k);
        }
        return new VehicleMeshes(bodies, lamps);
    }
}
