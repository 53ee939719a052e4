using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.View;
using Coachline.Game.World.Build;
using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The twenty route objects: for each city's four jobs, arrows on the road along the way from the
/// starting stop to the destination stop, and a beacon with a turning arrow over the destination
/// bay. Built inactive; choosing a job shows one.
/// </summary>
public static class RouteMarkers
{
    public static readonly string[] FieldNames = { "SwatRoutes", "PeshawarRoutes", "LahoreRoutes", "MurreeRoutes", "IslamabadRoutes" };

    /// <summary>Metres between two arrows on the road.</summary>
    public const float ArrowSpacing = 18f;

    public static readonly Color ArrowColor = new(0.1f, 0.85f, 1f);

    /// <summary>The route objects by city and route, and the ways they show (lane polylines).</summary>
    public sealed record Result(SceneObject[][] Routes, List<Vector3>[][] Ways, Material ArrowMaterial);

    public static Result Build(Scene s, WorldLayout layout)
    {
        var arrows = new Material("RouteArrows", ArrowColor) { Unlit = true };
        var beam = new Material("RouteBeacon", new Color(0.2f, 0.9f, 1f, 0.28f)) { Unlit = true, Transparent = true };
        var pointer = new Material("RoutePointer", new Color(1f, 0.75f, 0.1f)) { Unlit = true, Emission = 1f };
        var beamMesh = BeamMesh();
        var pointerMesh = PointerMesh();
        int n = layout.Cities.Count;
        var routes = new SceneObject[n][];
        var ways = new List<Vector3>[n][];
        for (int c = 0; c < n; c++)
        {
            routes[c] = new SceneObject[RouteTable.RoutesPerCity];
            ways[c] = new List<Vector3>[RouteTable.RoutesPerCity];
            for (int r = 0; r < RouteTable.RoutesPerCity; r++)
            {
                int dest = RouteTable.Get(c, r).Destination;
                var path = layout.JobPath(c, dest);
                // The first and last legs join the bays to the road; the arrows follow the road in between.
                var road = path.GetRange(1, Math.Max(2, path.Count - 2));
                var lane = WorldLayout.ToLane(road);
                ways[c][r] = path;

                var root = s.Create(FieldNames[c] + r);
                var arrowObject = s.Create("RouteArrows", root);
                var ar = arrowObject.Attach<MeshVisual>();
                ar.Mesh = ArrowMesh(lane, $"route {c}-{r}");
                ar.Material = arrows;

                var bay = layout.Cities[dest].DestinationStop;
                var beacon = s.Create("Beacon", root);
                beacon.Transform.Position = bay.Centre;
                var br = beacon.Attach<MeshVisual>();
                br.Mesh = beamMesh;
                br.Material = beam;
                var arrowOver = s.Create("BeaconArrow", beacon);
                var pr = arrowOver.Attach<MeshVisual>();
                pr.Mesh = pointerMesh;
                pr.Material = pointer;
                var spin = root.Attach<RouteBeacon>();
                spin.Arrow = arrowOver;
                spin.Arrows = arrows;
                spin.ArrowColor = ArrowColor;

                root.IsActive = false;
                routes[c][r] = root;
            }
        }
        return new Result(routes, ways, arrows);
    }

    /// <summary>
    /// The way to a starting stop before a job: arrows (rebuilt as the way changes) and a beacon
    /// like a route's, inactive until the guide shows them. Wire the guide's guidance, layout and fleet.
    /// </summary>
    public static StartStopGuide StartGuide(Scene s, Result routes)
    {
        var root = s.Create("StartStopGuide");
        var arrows = s.Create("StartGuideArrows", root).Attach<MeshVisual>();
        arrows.Mesh = new Mesh { Name = "start guide" };
        arrows.Material = routes.ArrowMaterial;
        var beacon = s.Create("StartGuideBeacon", root);
        var beam = beacon.Attach<MeshVisual>();
        beam.Mesh = BeamMesh();
        beam.Material = new Material("StartGuideBeam", new Color(0.2f, 0.9f, 1f, 0.28f)) { Unlit = true, Transparent = true };
        var pointer = s.Create("StartGuidePointer", beacon).Attach<MeshVisual>();
        pointer.Mesh = PointerMesh();
        pointer.Material = new Material("StartGuidePointer", new Color(1f, 0.75f, 0.1f)) { Unlit = true, Emission = 1f };
        var spin = beacon.Attach<RouteBeacon>();
        spin.Arrow = pointer.Object;
        spin.Arrows = routes.ArrowMaterial;
        spin.ArrowColor = ArrowColor;
        arrows.Object.IsActive = false;
        beacon.IsActive = false;
        var guide = root.Attach<StartStopGuide>();
        guide.Arrows = arrows;
        guide.Beacon = beacon;
        return guide;
    }

    /// <summary>
    /// Flat chevrons on the road along the lane, pointing the way: the first `first` metres along
    /// it, then one every `spacing` metres (a job's route: every <see cref="ArrowSpacing"/> from 10 m), `scale` times the size of a route's (the first `wide` ones `wideScale` times).
    /// </summary>
    public static Mesh ArrowMesh(List<Vector3> lane, string name, float first = 10f, float spacing = ArrowSpacing, float scale = 1f, int wide = 0, float wideScale = 1f)
    {
        var b = new MeshBuilder();
        float total = RoadGraph.Length(lane);
        float y = 0.12f;
        spacing = Math.Max(1f, spacing);
        int count = 0;
        for (float s = first; s < total - 6f; s += spacing, count++)
        {
            var p = PointAt(lane, s, out var dir);
            float size = count < wide ? wideScale : scale;
            var right = new Vector3(-dir.Z, 0, dir.X) * size;
            dir *= size;
            var up = new Vector3(0, y, 0);
            // Wide and deep enough to read from the chase camera, where flat shapes shrink to slivers.
            var tip = p + dir * 2.0f + up;
            var tipBack = p + dir * 0.6f + up;
            var leftOut = p - right * 1.7f - dir * 1.4f + up;
            var leftIn = p - right * 1.7f - dir * 0.0f + up;
            var rightOut = p + right * 1.7f - dir * 1.4f + up;
            var rightIn = p + right * 1.7f - dir * 0.0f + up;
            Flat(b, leftOut, tipBack, tip, leftIn);
            Flat(b, tipBack, rightOut, rightIn, tip);
        }
        if (b.VertexCount == 0) b.Box(lane[0] + new Vector3(0, y, 0), new Vector3(0.5f, 0.02f, 0.5f), Color.White);
        return b.Build(name);
    }

    private static Vector3 PointAt(List<Vector3> line, float s, out Vector3 dir)
    {
        float walked = 0;
        for (int i = 1; i < line.Count; i++)
        {
            float seg = Vector3.Distance(line[i - 1], line[i]);
            if (walked + seg >= s && seg > 0)
            {
                dir = (line[i] - line[i - 1]) / seg;
                return Vector3.Lerp(line[i - 1], line[i], (s - walked) / seg);
            }
            walked += seg;
        }
        dir = Vector3.Normalize(line[^1] - line[^2]);
        return line[^1];
    }

    private static void Flat(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d)
    {
        if (Vector3.Cross(c1 - a, c2 - a).Y >= 0) b.Quad(a, c1, c2, d, Color.White);
        else b.Quad(d, c2, c1, a, Color.White);
    }

    // A tall see-through column of light, seen over the roofs.
    private static Mesh BeamMesh()
    {
        var b = new MeshBuilder();
        b.Cylinder(Matrix4x4.CreateTranslation(0, 30f, 0), 1.4f, 60f, 10, Color.White, caps: false);
        return b.Build("beacon beam");
    }

    // An arrow pointing down at the bay: a square pyramid under a short shaft.
    private static Mesh PointerMesh()
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0, -1.6f, 0);
        var c = new[] { new Vector3(-1.1f, 0, -1.1f), new Vector3(1.1f, 0, -1.1f), new Vector3(1.1f, 0, 1.1f), new Vector3(-1.1f, 0, 1.1f) };
        for (int k = 0; k < 4; k++) b.Triangle(c[k], c[(k + 1) % 4], tip, Color.White);
        b.Quad(c[3], c[2], c[1], c[0], Color.White);
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(0.9f, 2.2f, 0.9f), Color.White);
        return b.Build("beacon pointer");
    }
}
