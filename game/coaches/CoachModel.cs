using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// Builds the model of a catalogue coach into a scene, during scene building (main thread). Each
/// coach is ten draw calls: shell, glass, trim and lamps on the body, four wheels, two door
/// leaves. The meshes and the materials are the catalogue's shared ones.
/// </summary>
public static class CoachModel
{
    /// <summary>
    /// Builds coach `index` under `parent` (its local frame: ground under the body's centre,
    /// facing −Z). With no parent a root object named after the coach is created.
    /// </summary>
    public static CoachVisual Build(Scene s, int index, SceneObject parent)
    {
        var catalogue = CoachCatalogue.Current;
        if (index < 0 || index >= catalogue.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no coach with that index");
        var d = catalogue[index];
        var root = parent ?? s.Create(d.Name);
        var meshes = catalogue.MeshesOf(index);
        var layout = meshes.Layout;

        var body = s.Create("Body", root);
        AddRenderer(body, meshes.Shell, d.BodyMaterials[0], blob: d.Width * 0.8f);
        AddRenderer(s.Create("Trim", body), meshes.Trim, d.TrimMaterials[0]);
        AddRenderer(s.Create("Lamps", body), meshes.Lamps, d.TrimMaterials[1]);
        AddRenderer(s.Create("Glass", body), meshes.Glass, d.GlassMaterial);

        var wheelMesh = meshes.Wheel;
        string[] wheelNames = { "WheelFL", "WheelFR", "WheelBL", "WheelBR" };
        var wheels = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            wheels[k] = s.Create(wheelNames[k], root);
            wheels[k].Transform.LocalPosition = d.WheelPositions[k];
            AddRenderer(wheels[k], wheelMesh, d.TrimMaterials[0], blob: d.WheelRadius * 1.3f);
        }

        var leaves = new SceneObject[2];
        for (int k = 0; k < 2; k++)
        {
            leaves[k] = s.Create($"DoorLeaf{k}", root);
            float hinge = k == 0 ? layout.DoorZ0 + 0.005f : layout.DoorZ1 - 0.005f;
            leaves[k].Transform.LocalPosition = new Vector3(-layout.HW, 0, hinge);
            AddRenderer(leaves[k], meshes.DoorLeaves[k], d.TrimMaterials[0]);
        }

        var seats = new SceneObject[d.SeatPositions.Count];
        for (int k = 0; k < seats.Length; k++)
        {
            seats[k] = s.Create($"Seat{k}", root);
            seats[k].Transform.LocalPosition = d.SeatPositions[k];
        }

        return new CoachVisual(d, root, body, wheels, leaves, seats);
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Material material, float blob = 0)
    {
        var r = o.Attach<MeshVisual>();
        r.Mesh = mesh;
        r.Material = material;
        // Coaches move (turntable, road): never merged into static batches.
        r.Static = false;
        if (blob > 0)
        {
            r.CastBlobShadow = true;
            r.BlobRadius = blob;
        }
    }
}
