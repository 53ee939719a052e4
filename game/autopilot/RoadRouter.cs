using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Shortest ways over the road graph for a coach: the search runs over edges travelled in a
/// direction, so a way never turns back on itself at a node (a coach cannot turn round in a
/// street) and never takes a turn sharper than <see cref="MaxTurnDegrees"/>. Starts along the
/// coach's heading and arrives along the bay's. Metres; main thread (shares scratch buffers).
/// </summary>
public sealed class RoadRouter
{
    public const float MaxTurnDegrees = 140f;

    /// <summary>Metres a right-angle turn counts for in the search: a coach slows right down for each, so a way with fewer turns wins over one a little shorter.</summary>
    public const float TurnPenalty = 60f;

    private readonly RoadGraph _roads;
    private readonly float _minCos = MathF.Cos(MaxTurnDegrees * MathF.PI / 180f);
    private float[] _cost = Array.Empty<float>();
    private int[] _prev = Array.Empty<int>();
    private readonly PriorityQueue<int, float> _open = new();

    public RoadRouter(RoadGraph roads) => _roads = roads;

    /// <summary>
    /// The way as centre-line points: the road point nearest to <paramref name="from"/>, the nodes
    /// passed, and the road point nearest to <paramref name="to"/>; null when there is none. Its
    /// length in metres comes out in <paramref name="length"/>, including the legs off the road.
    /// </summary>
    public List<Vector3> Find(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival, out float length)
    {
        length = float.PositiveInfinity;
        var s = _roads.Nearest(from, out int sEdge, out float st);
        var e = _roads.Nearest(to, out int eEdge, out float et);
        if (sEdge < 0 || eEdge < 0) return null;
        float offRoad = Vector3.Distance(Flat(from), s) + Vector3.Distance(e, Flat(to));
        var edges = _roads.Edges;
        var nodes = _roads.Nodes;
        int m = edges.Count;
        // State 2k: edge k travelled from A to B; 2k+1: from B to A.
        if (_cost.Length != 2 * m)
        {
            _cost = new float[2 * m];
            _prev = new int[2 * m];
        }
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_prev, -1);
        _open.Clear();

        var se = edges[sEdge];
        var ee = edges[eEdge];
        bool startAtoB = Vector3.Dot(nodes[se.B] - nodes[se.A], forward) >= 0;
        bool arriveAtoB = Vector3.Dot(nodes[ee.B] - nodes[ee.A], arrival) >= 0;

        float best = float.PositiveInfinity;
        int bestState = -1;
        // Along one edge, when both directions agree and the end lies ahead.
        if (sEdge == eEdge && startAtoB == arriveAtoB && (startAtoB ? et >= st : et <= st))
        {
            best = MathF.Abs(et - st) * se.Length;
            bestState = -2;
        }

        int first = 2 * sEdge + (startAtoB ? 0 : 1);
        _cost[first] = (startAtoB ? 1 - st : st) * se.Length;
        _open.Enqueue(first, _cost[first]);
        int goal = 2 * eEdge + (arriveAtoB ? 0 : 1);

        while (_open.TryDequeue(out int state, out float c))
        {
            if (c > _cost[state] + 1e-4f) continue;
            if (c >= best) break;
            int edge = state >> 1;
            bool aToB = (state & 1) == 0;
            int u = aToB ? edges[edge].A : edges[edge].B;
            int v = aToB ? edges[edge].B : edges[edge].A;
            var dir = Vector3.Normalize(nodes[v] - nodes[u]);
            foreach (int next in _roads.EdgesAt(v))
            {
                if (next == edge) continue;
                var ne = edges[next];
                bool nAtoB = ne.A == v;
                int w = nAtoB ? ne.B : ne.A;
                var nd = nodes[w] - nodes[v];
                float len = nd.Length();
                if (len < 1e-4f) continue;
                if (Vector3.Dot(dir, nd / len) < _minCos) continue;
                int ns = 2 * next + (nAtoB ? 0 : 1);
                float turn = TurnPenalty * (1f - Vector3.Dot(dir, nd / len));
                if (ns == goal)
                {
                    float arrive = c + turn + (arriveAtoB ? et : 1 - et) * ne.Length;
                    if (arrive < best)
                    {
                        best = arrive;
                        bestState = state;
                    }
                    continue;
                }
                float nc = c + turn + ne.Length;
                if (nc < _cost[ns])
                {
                    _cost[ns] = nc;
                    _prev[ns] = state;
                    _open.Enqueue(ns, nc);
                }
            }
        }
        if (bestState == -1) return null;
        var way = new List<Vector3> { s };
        if (bestState >= 0)
        {
            var chain = new List<int>();
            for (int k = bestState; k >= 0; k = _prev[k]) chain.Add(k);
            chain.Reverse();
            foreach (int k in chain)
            {
                int edge = k >> 1;
                way.Add(nodes[(k & 1) == 0 ? edges[edge].B : edges[edge].A]);
            }
        }
        way.Add(e);
        for (int i = way.Count - 1; i > 0; i--)
            if (Vector3.DistanceSquared(way[i], way[i - 1]) < 0.01f) way.RemoveAt(i);
        length = Polyline.Length(way) + offRoad;
        return way;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
