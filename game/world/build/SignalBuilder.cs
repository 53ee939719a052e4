using Coachline.Engine;
using Coachline.Game.Traffic;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// The traffic signals of the town crossroads: a pole and a three-lamp head beside the stop line
/// of every approach, facing the traffic that arrives, with a walkers' lamp for the zebra beside
/// it (merged into static meshes), and the lit
/// lamps as objects that <see cref="TrafficLightView"/> switches. Runs in the scene builder.
/// </summary>
public static class SignalBuilder
{
    private static readonly Color Pole = Color.Rgb(45, 48, 52);
    private static readonly Color Housing = Color.Rgb(25, 25, 28);
    private static readonly Color[] Dim = { Color.Rgb(20, 45, 25), Color.Rgb(60, 45, 15), Color.Rgb(55, 15, 15) };
    private static readonly Color[] Lit = { Color.Rgb(60, 255, 120), Color.Rgb(255, 190, 40), Color.Rgb(255, 40, 30) };

    public static TrafficLightView Build(Scene scene, SceneObject parent, TrafficNetwork network)
    {
        var plain = new Material("SignalPoles", Color.White);
        var glow = new Material("SignalLamps", Color.White) { Unlit = true, Emission = 1f };
        var batch = new StaticMeshMerger();
        batch.SetDrawDistance(plain, 220f);
        var lamps = new List<SceneObject[]>();
        var signalled = new List<int>();
        var root = scene.Create("Signals", parent);
        foreach (var jn in network.Junctions)
        {
            if (!jn.Signalled) continue;
            var lit = new MeshBuilder[6];
            for (int k = 0; k < 6; k++) lit[k] = new MeshBuilder();
            foreach (int a in jn.Approaches)
            {
                var lane = network.Lanes[a];
                var line = lane.Points[^1];
                var dir = lane.Directions[^1];
                var side = WorldLayout.LaneSide(dir);
                // On the pavement at the near-side kerb, just before the line.
                var foot = line + side * (WorldLayout.LaneOffset + 1.2f) - dir * 0.5f;
                var facing = Matrix4x4.CreateWorld(Vector3.Zero, -dir, Vector3.UnitY);
                var b = batch.At(plain, foot, 300);
                b.Box(Place(facing, foot + new Vector3(0, 1.6f, 0)), new Vector3(0.14f, 3.2f, 0.14f), Pole);
                var head = foot + new Vector3(0, 3.6f, 0);
                b.Box(Place(facing, head), new Vector3(0.42f, 1.15f, 0.3f), Housing);
                for (int light = 0; light < 3; light++)
                {
                    // Green at the bottom, red at the top, on the face the arriving traffic sees.
                    var lens = head + new Vector3(0, -0.35f + 0.35f * light, 0) - dir * 0.16f;
                    b.Box(Place(facing, lens), new Vector3(0.24f, 0.24f, 0.04f), Dim[light]);
                    lit[lane.Axis * 3 + light].Box(Place(facing, lens - dir * 0.02f), new Vector3(0.26f, 0.26f, 0.04f), Lit[light]);
                }
                WalkerLamp(b, lit, facing, foot, lane.Axis);
            }
            var set = new SceneObject[6];
            for (int k = 0; k < 6; k++)
            {
                var o = scene.Create($"Signal{jn.Index}Lamp{k}", root);
                var visual = o.Attach<MeshVisual>();
                visual.Mesh = lit[k].Build($"signal-{jn.Index}-{k}");
                // Dark until its light first shows, then drawn with no upload to wait for.
                scene.MeshesShownLater.Add(visual.Mesh);
                visual.Material = glow;
                visual.Static = true;
                visual.DrawDistance = 220f;
                o.IsActive = false;
                set[k] = o;
            }
            lamps.Add(set);
            signalled.Add(jn.Index);
        }
        batch.Emit(scene, root);
        var view = root.Attach<TrafficLightView>();
        view.Network = network;
        view.Lamps = lamps.ToArray();
        view.Junctions = signalled.ToArray();
        return view;
    }

    // A small walkers' lamp on the pole, seen from both kerbs of the street it stands beside: red
    // above, green below. Walkers cross that street while the street beside them has green, so its
    // lit lenses ride in that axis's meshes (green with its green, red with its amber and red)
    // and cost no draw call of their own.
    private static void WalkerLamp(MeshBuilder b, MeshBuilder[] lit, Matrix4x4 facing, Vector3 foot, int streetAxis)
    {
        int beside = streetAxis ^ 1;
        var box = foot + new Vector3(0, 2.45f, 0);
        b.Box(Place(facing, box), new Vector3(0.24f, 0.56f, 0.22f), Housing);
        var red = box + new Vector3(0, 0.13f, 0);
        var green = box - new Vector3(0, 0.13f, 0);
        var lens = new Vector3(0.28f, 0.2f, 0.16f);
        b.Box(Place(facing, red), lens - new Vector3(0.01f, 0.01f, 0.01f), Dim[2]);
        b.Box(Place(facing, green), lens - new Vector3(0.01f, 0.01f, 0.01f), Dim[0]);
        lit[beside * 3 + 0].Box(Place(facing, green), lens, Lit[0]);
        lit[beside * 3 + 1].Box(Place(facing, red), lens, Lit[2]);
        lit[beside * 3 + 2].Box(Place(facing, red), lens, Lit[2]);
    }

    private static Matrix4x4 Place(Matrix4x4 facing, Vector3 at) => facing * Matrix4x4.CreateTranslation(at);
}
