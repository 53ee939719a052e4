using Coachline.Engine;
using Coachline.Game.Traffic;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// Low-poly meshes of the traffic's vehicles: one mesh per kind and paint, its colours in the
/// vertices so that every vehicle draws with one shared material, and a separate mesh of its lamps
/// for driving with lights on. The vehicle's front faces -Z; its origin is the middle of its
/// footprint on the ground. Built at scene load.
/// </summary>
public static class VehicleMesher
{
    /// <summary>The paints vehicles wear.</summary>
    public static readonly Color[] Paints =
    {
        Color.Rgb(200, 30, 35), Color.Rgb(235, 235, 230), Color.Rgb(30, 60, 140), Color.Rgb(40, 40, 45),
        Color.Rgb(150, 155, 160), Color.Rgb(20, 105, 70), Color.Rgb(230, 180, 40), Color.Rgb(110, 40, 90),
    };

    private static readonly Color Glass = Color.Rgb(40, 55, 70);
    private static readonly Color Tyre = Color.Rgb(22, 22, 24);
    private static readonly Color Trim = Color.Rgb(60, 60, 62);
    private static readonly Color HeadLamp = Color.Rgb(250, 245, 210);
    private static readonly Color TailLamp = Color.Rgb(200, 20, 20);

    /// <summary>Length, width and height of a kind, metres (length and width as the simulation has them).</summary>
    public static Vector3 Size(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => new Vector3(2.0f, 2.3f, 5.2f),
        VehicleKind.Lorry => new Vector3(2.5f, 3.6f, 9.5f),
        VehicleKind.Bus => new Vector3(2.5f, 3.1f, 11f),
        _ => new Vector3(1.8f, 1.5f, 4.3f),
    };

    public static Mesh Body(VehicleKind kind, Color paint)
    {
        var b = new MeshBuilder();
        var s = Size(kind);
        float w = s.X, l = s.Z, hl = l / 2;
        switch (kind)
        {
            case VehicleKind.Car:
                b.Box(new Vector3(0, 0.65f, 0), new Vector3(w, 0.7f, l), paint);
                b.Box(new Vector3(0, 1.22f, 0.25f), new Vector3(w - 0.15f, 0.5f, 2.3f), Glass);
                b.Box(new Vector3(0, 1.49f, 0.3f), new Vector3(w - 0.25f, 0.05f, 2.0f), paint);
                Wheels(b, w, hl - 0.8f, 0.33f);
                break;
            case VehicleKind.Van:
                b.Box(new Vector3(0, 1.3f, 0.25f), new Vector3(w, 1.9f, l - 0.5f), paint);
                b.Box(new Vector3(0, 0.75f, -hl + 0.35f), new Vector3(w, 0.8f, 0.7f), paint);
                b.Box(new Vector3(0, 1.6f, -hl + 0.55f), new Vector3(w - 0.1f, 0.7f, 0.2f), Glass);
                Wheels(b, w, hl - 0.9f, 0.36f);
                break;
            case VehicleKind.Lorry:
                b.Box(new Vector3(0, 1.65f, -hl + 1.1f), new Vector3(w, 2.3f, 2.2f), paint);
                b.Box(new Vector3(0, 2.1f, -hl - 0.01f), new Vector3(w - 0.2f, 0.8f, 0.05f), Glass);
                b.Box(new Vector3(0, 2.25f, 1.15f), new Vector3(w, 2.7f, l - 2.4f), Color.Rgb(225, 225, 220));
                b.Box(new Vector3(0, 0.75f, 0.5f), new Vector3(w - 0.4f, 0.3f, l - 1.2f), Trim);
                Wheels(b, w, hl - 1.2f, 0.5f);
                Wheels(b, w, -(hl - 2.6f), 0.5f, frontOnly: true);
                break;
            case VehicleKind.Bus:
                b.Box(new Vector3(0, 1.05f, 0), new Vector3(w, 1.3f, l), paint);
                b.Box(new Vector3(0, 2.15f, 0), new Vector3(w - 0.05f, 0.9f, l - 0.1f), Glass);
                b.Box(new Vector3(0, 2.85f, 0), new Vector3(w, 0.5f, l), paint);
                Wheels(b, w, hl - 2.2f, 0.5f);
                break;
        }
        // Lamps, painted in even when they are off.
        float y = kind == VehicleKind.Car ? 0.75f : 0.8f;
        float front = -hl - 0.02f, back = hl + 0.02f;
        foreach (float x in new[] { -w / 2 + 0.3f, w / 2 - 0.3f })
        {
            b.Box(new Vector3(x, y, front), new Vector3(0.35f, 0.18f, 0.04f), HeadLamp);
            b.Box(new Vector3(x, y, back), new Vector3(0.3f, 0.2f, 0.04f), TailLamp);
        }
        return b.Build("vehicle-" + kind);
    }

    /// <summary>The glow of the lamps, drawn over them when the lights are on.</summary>
    public static Mesh Lamps(VehicleKind kind)
    {
        var b = new MeshBuilder();
        var s = Size(kind);
        float w = s.X, hl = s.Z / 2;
        float y = kind == VehicleKind.Car ? 0.75f : 0.8f;
        foreach (float x in new[] { -w / 2 + 0.3f, w / 2 - 0.3f })
        {
            b.Box(new Vector3(x, y, -hl - 0.05f), new Vector3(0.45f, 0.26f, 0.04f), HeadLamp);
            b.Box(new Vector3(x, y, hl + 0.05f), new Vector3(0.38f, 0.26f, 0.04f), TailLamp);
        }
        return b.Build("lamps-" + kind);
    }

    private static void Wheels(MeshBuilder b, float width, float axleZ, float radius, bool frontOnly = false)
    {
        foreach (float z in frontOnly ? new[] { axleZ } : new[] { -axleZ, axleZ })
            foreach (float side in new[] { -1f, 1f })
            {
                var place = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * (width / 2 - 0.12f), radius, z);
                b.Cylinder(place, radius, 0.26f, 6, Tyre);
            }
    }
}
