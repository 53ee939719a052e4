using System.Numerics;
using Coachline.Game.World;
using Coachline.Game.World.Build;

namespace Coachline.Game.Traffic;

/// <summary>
/// The lanes traffic drives in, made from the road graph: every road gives a lane each way, cut
/// back to the stop line before each junction, and connectors join the lanes across every
/// junction (no turning back). Junctions where three or four roads meet make vehicles take turns;
/// the towns' crossroads have lights. Built once per scene; read-only afterwards.
/// </summary>
public sealed class TrafficNetwork
{
    /// <summary>Deceleration the speed limits are worked out with, m/s².</summary>
    public const float ComfortBraking = 2.2f;

    /// <summary>Sideways acceleration allowed in bends, m/s².</summary>
    public const float BendAcceleration = 2.2f;

    /// <summary>Speed limits, m/s: about 50 km/h in towns and 90 km/h outside.</summary>
    public const float TownLimit = 50f / 3.6f, CountryLimit = 90f / 3.6f;

    /// <summary>
    /// From the junction's paving to the stop line, where an arriving lane ends, metres: set back
    /// from the zebra so that a coach turning in swings clear of the queue standing there.
    /// </summary>
    public const float StopLineOffset = 9f;

    /// <summary>Spacing of the places vehicles may appear at, metres.</summary>
    public const float SpawnSpacing = 20f;

    private readonly List<TrafficLane> _lanes = new();
    private readonly List<TrafficJunction> _junctions = new();
    private readonly List<TrafficCrossing> _crossings = new();
    private readonly List<(int Lane, float S)> _spawnPlaces = new();
    private readonly List<Vector3> _spawnPoints = new();
    private readonly WorldLayout _layout;

    public TrafficNetwork(WorldLayout layout)
    {
        _layout = layout ?? throw new ArgumentNullException(nameof(layout));
        Build();
    }

    public List<TrafficLane> Lanes => _lanes;
    /// <summary>The junctions; a list (not an interface) so that looping over it allocates nothing.</summary>
    public List<TrafficJunction> Junctions => _junctions;

    /// <summary>The zebras over the arms of the towns' junctions; a list so that looping over it allocates nothing.</summary>
    public List<TrafficCrossing> Crossings => _crossings;

    /// <summary>Places along road lanes where a vehicle may appear, every <see cref="SpawnSpacing"/> metres.</summary>
    public IReadOnlyList<(int Lane, float S)> SpawnPlaces => _spawnPlaces;

    /// <summary>Where each of <see cref="SpawnPlaces"/> lies in the world.</summary>
    public List<Vector3> SpawnPoints => _spawnPoints;

    public WorldLayout Layout => _layout;

    /// <summary>The speed limit at a point of the world: the town limit within a town's streets, else the country limit.</summary>
    public static float LimitAt(WorldLayout layout, Vector3 p) => layout.CityAt(p, 30f) >= 0 ? TownLimit : CountryLimit;

    private void Build()
    {
        var g = _layout.Roads;
        var trims = RoadBuilder.JunctionTrims(g);
        var junctionOfNode = new Dictionary<int, int>();
        for (int n = 0; n < g.Nodes.Count; n++)
        {
            int degree = g.EdgesAt(n).Count;
            if (degree < 3) continue;
            bool town = _layout.CityAt(g.Nodes[n], 5f) >= 0;
            int index = _junctions.Count;
            _junctions.Add(new TrafficJunction(index, n, g.Nodes[n], trims[n] + StopLineOffset, town && degree == 4));
            junctionOfNode[n] = index;
        }

        // Road lanes, each road giving one lane each way; ends[node] lists (lane, arrives) pairs.
        var arriving = new Dictionary<int, List<int>>();
        var leaving = new Dictionary<int, List<int>>();
        var roadOfLane = new List<int>();
        for (int r = 0; r < g.Roads.Count; r++)
        {
            var chain = g.Roads[r];
            for (int way = 0; way < 2; way++)
            {
                var centre = new List<Vector3>(chain.Length);
                for (int k = 0; k < chain.Length; k++) centre.Add(g.Nodes[chain[way == 0 ? k : chain.Length - 1 - k]]);
                int startNode = way == 0 ? chain[0] : chain[^1];
                int endNode = way == 0 ? chain[^1] : chain[0];
                var lane = RoadBuilder.Trim(WorldLayout.ToLane(centre), trims[startNode] + StopLineOffset, trims[endNode] + StopLineOffset);
                if (lane.Count < 2) continue;
                var added = AddLane(lane, connector: false);
                roadOfLane.Add(r);
                Add(leaving, startNode, added.Index);
                Add(arriving, endNode, added.Index);
                if (junctionOfNode.TryGetValue(endNode, out int j))
                {
                    added.EndJunction = j;
                    _junctions[j].Approaches.Add(added.Index);
                }
                var d = added.Directions[^1];
                added.Axis = MathF.Abs(d.X) > MathF.Abs(d.Z) ? 1 : 0;
                for (float s = 6f; s < added.Length - 6f; s += SpawnSpacing)
                {
                    int seg = 0;
                    _spawnPlaces.Add((added.Index, s));
                    _spawnPoints.Add(added.PointAt(s, ref seg, out _));
                }
            }
        }

        // Connectors across every node from each arriving lane to each leaving lane of another road.
        int roadLanes = _lanes.Count;
        var next = new List<int>();
        for (int a = 0; a < roadLanes; a++)
        {
            var inLane = _lanes[a];
            int node = NodeAtEnd(arriving, a);
            if (node < 0 || !leaving.TryGetValue(node, out var outs)) continue;
            next.Clear();
            foreach (int b in outs)
            {
                if (roadOfLane[b] == roadOfLane[a]) continue;
                var c = AddLane(Connector(inLane.Points[^1], inLane.Directions[^1], _lanes[b].Points[0], _lanes[b].Directions[0]), connector: true);
                c.Next = new[] { b };
                c.From = a;
                c.ConnectorOf = inLane.EndJunction;
                next.Add(c.Index);
            }
            if (next.Count == 0)
            {
                // A road that ends nowhere (none today): vehicles turn back through the node.
                foreach (int b in outs)
                {
                    var c = AddLane(Connector(inLane.Points[^1], inLane.Directions[^1], _lanes[b].Points[0], _lanes[b].Directions[0]), connector: true);
                    c.Next = new[] { b };
                    c.From = a;
                    c.ConnectorOf = inLane.EndJunction;
                    next.Add(c.Index);
                }
            }
            inLane.Next = next.ToArray();
            // At an unsignalled junction the road that runs straight on has the way.
            if (inLane.EndJunction >= 0 && !_junctions[inLane.EndJunction].Signalled)
                foreach (int b in outs)
                    if (roadOfLane[b] != roadOfLane[a] && Vector3.Dot(inLane.Directions[^1], _lanes[b].Directions[0]) > 0.94f) inLane.Major = true;
        }
        foreach (var lane in _lanes) WorkOutLimits(lane);
        AddCrossings(trims, junctionOfNode);
    }

    // A zebra over every town road's end at a junction, where the road builder paints one, and
    // for each connector across that junction the stretch of it a vehicle's body would cover it.
    private void AddCrossings(float[] trims, Dictionary<int, int> junctionOfNode)
    {
        var g = _layout.Roads;
        foreach (var chain in g.Roads)
        {
            var pts = new List<Vector3>(chain.Length);
            foreach (int n in chain) pts.Add(g.Nodes[n]);
            var cut = RoadBuilder.Trim(pts, trims[chain[0]], trims[chain[^1]]);
            if (cut.Count < 2 || _layout.CityAt(cut[cut.Count / 2], 5f) < 0) continue;
            for (int end = 0; end < 2; end++)
            {
                int node = end == 0 ? chain[0] : chain[^1];
                if (!junctionOfNode.TryGetValue(node, out int j)) continue;
                var p = end == 0 ? cut[0] : cut[^1];
                var q = end == 0 ? cut[1] : cut[^2];
                var along = Vector3.Normalize(q - p);
                var centre = p + along * ((RoadBuilder.ZebraNear + RoadBuilder.ZebraFar) / 2);
                int axis = MathF.Abs(along.X) > MathF.Abs(along.Z) ? 1 : 0;
                _crossings.Add(new TrafficCrossing(_crossings.Count, j, new Vector3(centre.X, 0, centre.Z), along, axis, _junctions[j].Signalled));
            }
        }
        var spans = new List<LaneCrossing>();
        foreach (var lane in _lanes)
        {
            if (!lane.IsConnector || lane.ConnectorOf < 0) continue;
            spans.Clear();
            foreach (var c in _crossings)
            {
                if (c.Junction != lane.ConnectorOf) continue;
                // A body about two metres wide: its front is on the stripes a metre before its middle line is.
                float near = float.PositiveInfinity, far = float.NegativeInfinity;
                int seg = 0;
                for (float s = 0f; s <= lane.Length; s += 0.2f)
                {
                    if (!c.Covers(lane.PointAt(s, ref seg, out _), 1f)) continue;
                    near = MathF.Min(near, s);
                    far = MathF.Max(far, s);
                }
                if (near <= far) spans.Add(new LaneCrossing(c.Index, near, far));
            }
            spans.Sort((a, b) => a.Near.CompareTo(b.Near));
            lane.Crossings = spans.ToArray();
        }
    }

    private static int NodeAtEnd(Dictionary<int, List<int>> arriving, int lane)
    {
        foreach (var (node, lanes) in arriving)
            if (lanes.Contains(lane)) return node;
        return -1;
    }

    private static void Add(Dictionary<int, List<int>> map, int node, int lane)
    {
        if (!map.TryGetValue(node, out var list)) map[node] = list = new List<int>(4);
        list.Add(lane);
    }

    private TrafficLane AddLane(List<Vector3> points, bool connector)
    {
        var mid = points[points.Count / 2];
        bool town = _layout.CityAt(mid, 5f) >= 0;
        var lane = new TrafficLane(_lanes.Count, points.ToArray(), town ? TownLimit : CountryLimit, town) { IsConnector = connector };
        _lanes.Add(lane);
        return lane;
    }

    // A quadratic curve from the end of one lane to the start of the next, its control point where
    // the two lanes' lines meet (the middle, when they run straight on).
    private static List<Vector3> Connector(Vector3 p0, Vector3 d0, Vector3 p2, Vector3 d2)
    {
        var control = (p0 + p2) / 2;
        float cross = d0.X * d2.Z - d0.Z * d2.X;
        if (MathF.Abs(cross) > 0.15f)
        {
            // p0 + d0 t = p2 - d2 u, solved in the ground plane.
            var w = p2 - p0;
            float t = (w.X * d2.Z - w.Z * d2.X) / cross;
            if (t > 0 && t < 40f) control = p0 + d0 * t;
        }
        var pts = new List<Vector3>(9);
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f, u = 1 - t;
            pts.Add(u * u * p0 + 2 * u * t * control + t * t * p2);
        }
        return pts;
    }

    private void WorkOutLimits(TrafficLane lane)
    {
        var p = lane.Points;
        var limits = lane.SpeedLimits;
        for (int i = 0; i < p.Length; i++)
        {
            float v = LimitAt(_layout, p[i]);
            if (i > 0 && i < p.Length - 1)
            {
                var a = p[i] - p[i - 1];
                var b = p[i + 1] - p[i];
                float la = a.Length(), lb = b.Length();
                if (la > 1e-3f && lb > 1e-3f)
                {
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
                    if (angle > 1e-3f)
                    {
                        float radius = 0.5f * (la + lb) / angle;
                        v = MathF.Min(v, MathF.Sqrt(BendAcceleration * radius));
                    }
                }
            }
            limits[i] = MathF.Max(3f, v);
        }
        if (lane.IsConnector)
        {
            // The tightest point of a turn holds for all of it.
            float min = float.MaxValue;
            foreach (float v in limits) min = MathF.Min(min, v);
            for (int i = 0; i < limits.Length; i++) limits[i] = min;
        }
        for (int i = limits.Length - 2; i >= 0; i--)
        {
            float seg = lane.Along[i + 1] - lane.Along[i];
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * ComfortBraking * seg));
        }
    }
}
