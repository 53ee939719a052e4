using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// Paves the road network: the carriageway of every road with its edge lines and dashed centre
/// line, a paved patch at every junction, and in the cities zebra crossings and give-way lines.
/// </summary>
public static class RoadBuilder
{
    public const float SurfaceY = 0.04f;
    public const float JunctionY = 0.06f;
    public const float MarkingY = 0.085f;

    /// <summary>Where a zebra's stripes start and end, metres out from the end of the junction's paving.</summary>
    public const float ZebraNear = 0.6f, ZebraFar = 3.4f;

    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.15f);

    public static void Build(WorldLayout layout, WorldMaterials mats, StaticMeshMerger batch)
    {
        var g = layout.Roads;
        var trim = JunctionTrims(g);
        float half = WorldLayout.RoadWidth / 2;

        foreach (var chain in g.Roads)
        {
            var pts = new List<Vector3>(chain.Length);
            foreach (int n in chain) pts.Add(g.Nodes[n]);
            var cut = Trim(pts, trim[chain[0]], trim[chain[^1]]);
            if (cut.Count < 2) continue;
            bool inCity = layout.CityAt(cut[cut.Count / 2], 5f) >= 0;
            float length = RoadGraph.Length(cut);
            float walked = 0;
            foreach (var run in CellRuns(cut))
            {
                var mid = run[run.Count / 2];
                WorldShapes.Band(batch.At(mats.Asphalt, mid, run.Count * 4), run, -half, half, SurfaceY, Color.White, 8f);
                var marks = batch.At(mats.Detail, mid, run.Count * 12 + 200);
                WorldShapes.Band(marks, run, -half + 0.25f, -half + 0.4f, MarkingY, White);
                WorldShapes.Band(marks, run, half - 0.4f, half - 0.25f, MarkingY, White);
                if (!inCity)
                {
                    // Dash phase carries on from run to run.
                    WorldShapes.Dashes(marks, run, 0f, 0.15f, 4f, 8f, MarkingY, White, startAt: 2f - walked);
                }
                walked += RoadGraph.Length(run);
            }
            var m0 = batch.At(mats.Detail, cut[cut.Count / 2], cut.Count * 12 + 400);
            if (inCity)
            {
                // Short dashes in town, with a gap before the junction for the crossings.
                var inner = Trim(cut, 6f, 6f);
                if (inner.Count >= 2) WorldShapes.Dashes(m0, inner, 0f, 0.15f, 2f, 4f, MarkingY, White);
                Crossing(batch.At(mats.Detail, cut[0], 200), cut, atStart: true);
                Crossing(batch.At(mats.Detail, cut[^1], 200), cut, atStart: false);
            }
            else if (length > 60f)
            {
                // A yellow centre line near the towns so the way in reads from afar.
                WorldShapes.Band(batch.At(mats.Detail, cut[0], 200), Trim(cut, 0f, length - 30f), -0.1f, 0.1f, MarkingY, Yellow);
                WorldShapes.Band(batch.At(mats.Detail, cut[^1], 200), Trim(cut, length - 30f, 0f), -0.1f, 0.1f, MarkingY, Yellow);
            }
        }

        for (int n = 0; n < g.Nodes.Count; n++)
        {
            if (!g.IsJunction(n)) continue;
            float r = MathF.Sqrt(trim[n] * trim[n] + half * half) + 0.3f;
            WorldShapes.Disc(batch.At(mats.Asphalt, g.Nodes[n], 80), g.Nodes[n], r, 20, JunctionY, Color.White, 8f);
        }
    }

    /// <summary>Splits a polyline into consecutive runs that each lie (by their segments' middles) in one merge cell.</summary>
    public static List<List<Vector3>> CellRuns(List<Vector3> pts)
    {
        var runs = new List<List<Vector3>>();
        List<Vector3> current = null;
        (int, int) cell = (int.MinValue, int.MinValue);
        for (int i = 1; i < pts.Count; i++)
        {
            var c = StaticGrid.CellOf((pts[i - 1] + pts[i]) / 2);
            if (current == null || c != cell || RoadGraph.Length(current) > StaticGrid.CellSize)
            {
                current = new List<Vector3> { pts[i - 1] };
                runs.Add(current);
                cell = c;
            }
            current.Add(pts[i]);
        }
        return runs;
    }

    /// <summary>How far each road is cut back from a junction so that the carriageways do not cross outside its patch.</summary>
    public static float[] JunctionTrims(RoadGraph g)
    {
        var trim = new float[g.Nodes.Count];
        float half = WorldLayout.RoadWidth / 2;
        var dirs = new List<Vector3>();
        for (int n = 0; n < g.Nodes.Count; n++)
        {
            if (!g.IsJunction(n)) continue;
            dirs.Clear();
            foreach (int e in g.EdgesAt(n))
            {
                var edge = g.Edges[e];
                int other = edge.A == n ? edge.B : edge.A;
                dirs.Add(Vector3.Normalize(g.Nodes[other] - g.Nodes[n]));
            }
            float minAngle = MathF.PI;
            for (int i = 0; i < dirs.Count; i++)
                for (int j = i + 1; j < dirs.Count; j++)
                    minAngle = MathF.Min(minAngle, MathF.Acos(Math.Clamp(Vector3.Dot(dirs[i], dirs[j]), -1f, 1f)));
            float t = dirs.Count < 2 ? 0f : half / MathF.Tan(minAngle / 2) + 1f;
            trim[n] = Math.Clamp(t, 5f, 16f);
        }
        return trim;
    }

    /// <summary>The polyline with `fromStart` metres cut off its start and `fromEnd` off its end.</summary>
    public static List<Vector3> Trim(IReadOnlyList<Vector3> pts, float fromStart, float fromEnd)
    {
        float total = RoadGraph.Length(pts);
        float a = fromStart, b = total - fromEnd;
        var result = new List<Vector3>();
        if (b - a < 0.5f) return result;
        float walked = 0;
        for (int i = 1; i < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            float s0 = walked, s1 = walked + seg;
            if (s1 >= a && s0 <= b && seg > 0)
            {
                if (result.Count == 0) result.Add(Vector3.Lerp(pts[i - 1], pts[i], Math.Clamp((a - s0) / seg, 0, 1)));
                if (s1 <= b) result.Add(pts[i]);
                else
                {
                    result.Add(Vector3.Lerp(pts[i - 1], pts[i], Math.Clamp((b - s0) / seg, 0, 1)));
                    break;
                }
            }
            walked = s1;
        }
        return result;
    }

    // Zebra stripes across the carriageway just clear of the junction, and a give-way line
    // across the lane that arrives at it.
    private static void Crossing(MeshBuilder b, List<Vector3> cut, bool atStart)
    {
        var p = atStart ? cut[0] : cut[^1];
        var q = atStart ? cut[1] : cut[^2];
        var into = Vector3.Normalize(q - p); // away from the junction, along the road
        var right = new Vector3(-into.Z, 0, into.X);
        float half = WorldLayout.RoadWidth / 2;
        var up = new Vector3(0, MarkingY, 0);
        for (float x = -half + 0.6f; x <= half - 0.6f; x += 1.1f)
        {
            var c0 = p + into * ZebraNear + right * x;
            var c1 = p + into * ZebraFar + right * x;
            var w = right * 0.28f;
            b.Quad(c0 - w + up, c0 + w + up, c1 + w + up, c1 - w + up, White);
        }
        // Traffic arriving at this junction drives towards -into; its lane is on its left.
        var laneSide = WorldLayout.LaneSide(-into);
        var s0 = p + into * (Traffic.TrafficNetwork.StopLineOffset - 0.7f);
        var s1 = p + into * (Traffic.TrafficNetwork.StopLineOffset - 0.3f);
        var l0 = laneSide * 0.1f;
        var l1 = laneSide * (half - 0.4f);
        AddFlat(b, s0 + l0 + up, s1 + l0 + up, s1 + l1 + up, s0 + l1 + up, White);
    }

    // A flat quad facing up whatever order its corners come in.
    private static void AddFlat(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Color color)
    {
        var n = Vector3.Cross(c1 - a, c2 - a);
        if (n.Y >= 0) b.Quad(a, c1, c2, d, color);
        else b.Quad(d, c2, c1, a, color);
    }
}
