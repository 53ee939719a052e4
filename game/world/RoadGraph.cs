using System.Numerics;

namespace Coachline.Game.World;

/// <summary>
/// The road network as a graph: nodes on the centre lines, straight edges between them, and the
/// roads (chains of nodes from junction to junction) the scene draws. Finds shortest ways over
/// the roads between any two points of the world. Built once; queries run on the main thread
/// (they share scratch buffers and so must not run on two threads at once).
/// </summary>
public sealed class RoadGraph
{
    private readonly List<Vector3> _nodes = new();
    private readonly List<RoadEdge> _edges = new();
    private readonly List<int[]> _roads = new();
    private readonly List<List<int>> _adjacent = new();
    private readonly Dictionary<(int, int), int> _nodeAt = new();
    private readonly HashSet<int> _junctions = new();

    private float[] _dist = Array.Empty<float>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _done = Array.Empty<bool>();

    // Nodes to settle, nearest first and the lowest index among equals, so the way found is the
    // one a plain scan over every node would pick.
    private readonly PriorityQueue<int, OpenKey> _open = new();

    private bool _haveEnd;
    private Vector3 _endQuery, _endPoint;
    private int _endEdge;
    private float _endT;

    private readonly record struct OpenKey(float Distance, int Node) : IComparable<OpenKey>
    {
        public int CompareTo(OpenKey other)
        {
            int c = Distance.CompareTo(other.Distance);
            return c != 0 ? c : Node.CompareTo(other.Node);
        }
    }

    public IReadOnlyList<Vector3> Nodes => _nodes;
    public IReadOnlyList<RoadEdge> Edges => _edges;

    /// <summary>Roads as chains of node indices; interior nodes are bends, the ends are junctions or dead ends.</summary>
    public IReadOnlyList<int[]> Roads => _roads;

    /// <summary>Edges (by index) that meet at a node.</summary>
    public IReadOnlyList<int> EdgesAt(int node) => _adjacent[node];

    /// <summary>True where roads end or meet (the scene paves a junction there).</summary>
    public bool IsJunction(int node) => _junctions.Contains(node);

    /// <summary>The node at a position, made when there is none within half a metre.</summary>
    public int NodeAt(Vector3 p)
    {
        var key = ((int)MathF.Round(p.X * 2), (int)MathF.Round(p.Z * 2));
        if (_nodeAt.TryGetValue(key, out int i)) return i;
        i = _nodes.Count;
        _nodes.Add(new Vector3(p.X, 0, p.Z));
        _adjacent.Add(new List<int>(4));
        _nodeAt[key] = i;
        return i;
    }

    /// <summary>Adds a road through the given points; its ends become junctions.</summary>
    public void AddRoad(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("a road needs two points");
        _haveEnd = false;
        _gridValid = false;
        var chain = new int[points.Count];
        for (int k = 0; k < points.Count; k++) chain[k] = NodeAt(points[k]);
        for (int k = 0; k + 1 < chain.Length; k++)
        {
            int a = chain[k], b = chain[k + 1];
            int e = _edges.Count;
            _edges.Add(new RoadEdge(a, b, Vector3.Distance(_nodes[a], _nodes[b])));
            _adjacent[a].Add(e);
            _adjacent[b].Add(e);
        }
        _junctions.Add(chain[0]);
        _junctions.Add(chain[^1]);
        _roads.Add(chain);
    }

    /// <summary>The point of the road network nearest to p, with its edge and the fraction along it (0 at A).</summary>
    public Vector3 Nearest(Vector3 p, out int edge, out float t)
    {
        var flat = new Vector3(p.X, 0, p.Z);
        if (_edges.Count < GridFrom || !float.IsFinite(flat.X) || !float.IsFinite(flat.Z)) return NearestOfAll(flat, out edge, out t);
        EnsureGrid();

        // Rings of cells outwards from p's cell, until no edge left unseen can be as near as the
        // best so far. Among equally near edges the lowest index wins, as in a scan of them all.
        edge = -1;
        t = 0;
        float best = float.MaxValue;
        var bestPoint = flat;
        int cx = (int)MathF.Floor((flat.X - _gridMinX) / GridCell), cz = (int)MathF.Floor((flat.Z - _gridMinZ) / GridCell);
        int reach = Math.Max(Math.Max(cx, _gridColumns - 1 - cx), Math.Max(cz, _gridRows - 1 - cz));
        for (int r = 0; r <= reach; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)_gridRows) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)_gridColumns) continue;
                    var cell = _grid[z * _gridColumns + x];
                    if (cell == null) continue;
                    foreach (int e in cell)
                    {
                        var q = PointOn(e, flat, out float f);
                        float d = Vector3.DistanceSquared(q, flat);
                        if (d < best || (d == best && e < edge))
                        {
                            best = d;
                            edge = e;
                            t = f;
                            bestPoint = q;
                        }
                    }
                }
            }
            if (edge < 0) continue;
            // Everything not yet seen lies outside the square of cells looked at so far.
            float minX = _gridMinX + (cx - r) * GridCell, maxX = _gridMinX + (cx + r + 1) * GridCell;
            float minZ = _gridMinZ + (cz - r) * GridCell, maxZ = _gridMinZ + (cz + r + 1) * GridCell;
            float clear = MathF.Min(MathF.Min(flat.X - minX, maxX - flat.X), MathF.Min(flat.Z - minZ, maxZ - flat.Z)) - GridSlack;
            if (clear > 0 && clear * clear > best) break;
        }
        return bestPoint;
    }

    private Vector3 NearestOfAll(Vector3 flat, out int edge, out float t)
    {
        edge = -1;
        t = 0;
        float best = float.MaxValue;
        var bestPoint = flat;
        for (int e = 0; e < _edges.Count; e++)
        {
            var q = PointOn(e, flat, out float f);
            float d = Vector3.DistanceSquared(q, flat);
            if (d < best)
            {
                best = d;
                edge = e;
                t = f;
                bestPoint = q;
            }
        }
        return bestPoint;
    }

    private Vector3 PointOn(int e, Vector3 flat, out float f)
    {
        var a = _nodes[_edges[e].A];
        var b = _nodes[_edges[e].B];
        var ab = b - a;
        float len2 = ab.LengthSquared();
        f = len2 > 0 ? Math.Clamp(Vector3.Dot(flat - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * f;
    }

    // Edges filed by the square cells their bounds touch, for Nearest; made on first use.
    private const int GridFrom = 64;
    private const float GridCell = 64f;
    private const float GridSlack = 0.01f;
    private List<int>[] _grid = Array.Empty<List<int>>();
    private int _gridColumns, _gridRows;
    private float _gridMinX, _gridMinZ;
    private bool _gridValid;

    private void EnsureGrid()
    {
        if (_gridValid) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var n in _nodes)
        {
            minX = MathF.Min(minX, n.X); maxX = MathF.Max(maxX, n.X);
            minZ = MathF.Min(minZ, n.Z); maxZ = MathF.Max(maxZ, n.Z);
        }
        _gridMinX = minX;
        _gridMinZ = minZ;
        _gridColumns = (int)((maxX - minX) / GridCell) + 1;
        _gridRows = (int)((maxZ - minZ) / GridCell) + 1;
        _grid = new List<int>[_gridColumns * _gridRows];
        for (int e = 0; e < _edges.Count; e++)
        {
            var a = _nodes[_edges[e].A];
            var b = _nodes[_edges[e].B];
            int x0 = Column(MathF.Min(a.X, b.X)), x1 = Column(MathF.Max(a.X, b.X));
            int z0 = Row(MathF.Min(a.Z, b.Z)), z1 = Row(MathF.Max(a.Z, b.Z));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (_grid[z * _gridColumns + x] ??= new List<int>(4)).Add(e);
        }
        _gridValid = true;
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _gridMinX) / GridCell), 0, _gridColumns - 1);
    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _gridMinZ) / GridCell), 0, _gridRows - 1);

    /// <summary>
    /// The shortest way over the roads from one point to another, as a polyline that starts at
    /// from, joins the nearest road, follows it and leaves it for to. A start direction, when
    /// given, makes the way set off along the road in that direction (no turning on the spot);
    /// an arrival direction makes it reach the end travelling that way.
    /// </summary>
    public List<Vector3> FindPath(Vector3 from, Vector3 to, Vector3? startDirection = null, Vector3? arrivalDirection = null)
    {
        var path = new List<Vector3>();
        float length = Solve(from, to, startDirection, arrivalDirection, out var s, out var e, out int sEdge, out int eEdge, out int last);
        path.Add(Flat(from));
        path.Add(s);
        if (float.IsPositiveInfinity(length))
        {
            path.Add(Flat(to));
            return path;
        }
        if (last >= 0)
        {
            var nodes = new List<int>();
            for (int n = last; n >= 0; n = _prev[n]) nodes.Add(n);
            nodes.Reverse();
            foreach (int n in nodes) path.Add(_nodes[n]);
        }
        path.Add(e);
        path.Add(Flat(to));
        RemoveRepeats(path);
        return path;
    }

    /// <summary>Length in metres of the way <see cref="FindPath"/> would take; allocates nothing.</summary>
    public float PathLength(Vector3 from, Vector3 to, Vector3? startDirection = null, Vector3? arrivalDirection = null) =>
        Solve(from, to, startDirection, arrivalDirection, out _, out _, out _, out _, out _);

    /// <summary>Sum of the segment lengths of a polyline, metres.</summary>
    public static float Length(IReadOnlyList<Vector3> polyline)
    {
        float sum = 0;
        for (int i = 1; i < polyline.Count; i++) sum += Vector3.Distance(polyline[i - 1], polyline[i]);
        return sum;
    }

    // Dijkstra over the nodes, seeded from the two ends of the start edge and closed on the two
    // ends of the end edge. `last` is the node the way leaves the graph from (-1: along one edge).
    private float Solve(Vector3 from, Vector3 to, Vector3? startDir, Vector3? arriveDir,
        out Vector3 s, out Vector3 e, out int sEdge, out int eEdge, out int last)
    {
        s = Nearest(from, out sEdge, out float st);
        // The end is usually the same stop frame after frame: its place on the roads is kept.
        if (!_haveEnd || to != _endQuery)
        {
            _endPoint = Nearest(to, out _endEdge, out _endT);
            _endQuery = to;
            _haveEnd = true;
        }
        e = _endPoint;
        eEdge = _endEdge;
        float et = _endT;
        last = -1;
        if (sEdge < 0 || eEdge < 0) return float.PositiveInfinity;
        float approach = Vector3.Distance(Flat(from), s) + Vector3.Distance(e, Flat(to));
        EnsureScratch();
        int n = _nodes.Count;
        for (int i = 0; i < n; i++) { _dist[i] = float.PositiveInfinity; _prev[i] = -1; _done[i] = false; }
        _open.Clear();

        var se = _edges[sEdge];
        var ee = _edges[eEdge];
        bool startToB = true, startToA = true, arriveFromA = true, arriveFromB = true;
        var sab = _nodes[se.B] - _nodes[se.A];
        var eab = _nodes[ee.B] - _nodes[ee.A];
        if (startDir is { } sd && sd.LengthSquared() > 0)
        {
            bool towardsB = Vector3.Dot(sab, sd) >= 0;
            startToB = towardsB;
            startToA = !towardsB;
        }
        if (arriveDir is { } ad && ad.LengthSquared() > 0)
        {
            bool travelsAtoB = Vector3.Dot(eab, ad) >= 0;
            arriveFromA = travelsAtoB;
            arriveFromB = !travelsAtoB;
        }

        float best = float.PositiveInfinity;
        if (sEdge == eEdge)
        {
            // Along one edge, allowed when both directions agree with the way from s to e.
            float along = (et - st) * se.Length;
            bool forwards = along >= 0;
            if ((forwards ? startToB && arriveFromA : startToA && arriveFromB)) best = MathF.Abs(along);
        }

        if (startToA) Relax(se.A, st * se.Length, -1);
        if (startToB) Relax(se.B, (1 - st) * se.Length, -1);

        int bestLast = -1;
        while (_open.TryDequeue(out int u, out var key))
        {
            // Entries left behind by a later improvement, or for nodes already settled.
            if (_done[u] || key.Distance != _dist[u]) continue;
            float du = key.Distance;
            if (du >= best) break;
            _done[u] = true;
            if (u == ee.A && arriveFromA && du + et * ee.Length < best) { best = du + et * ee.Length; bestLast = u; }
            if (u == ee.B && arriveFromB && du + (1 - et) * ee.Length < best) { best = du + (1 - et) * ee.Length; bestLast = u; }
            foreach (int ei in _adjacent[u])
            {
                var edge = _edges[ei];
                int v = edge.A == u ? edge.B : edge.A;
                if (!_done[v]) Relax(v, du + edge.Length, u);
            }
        }
        last = bestLast;
        return best + approach;
    }

    private void Relax(int node, float d, int from)
    {
        if (d < _dist[node])
        {
            _dist[node] = d;
            _prev[node] = from;
            _open.Enqueue(node, new OpenKey(d, node));
        }
    }

    private void EnsureScratch()
    {
        if (_dist.Length == _nodes.Count) return;
        _dist = new float[_nodes.Count];
        _prev = new int[_nodes.Count];
        _done = new bool[_nodes.Count];
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    private static void RemoveRepeats(List<Vector3> path)
    {
        for (int i = path.Count - 1; i > 0; i--)
            if (Vector3.DistanceSquared(path[i], path[i - 1]) < 0.01f) path.RemoveAt(i);
    }
}
