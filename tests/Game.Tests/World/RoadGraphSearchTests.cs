/*
 * Compares the path search and nearest-point lookup of `RoadGraph` with slow versions written out
 * here, over grids of roads and many random queries. The slow search starts from the slow
 * nearest-point scan at both ends, then settles nodes one by one, so a difference in either step
 * shows in the length or the points of the way. The random generators have fixed seeds, which
 * makes a failing case come back on the next run. One further test adds a road between two
 * searches to the same end.
 */
namespace Coachline.Game.Tests.World;

/// <summary>
/// The road search gives the same ways as the plain search it replaced: every node scanned for
/// the nearest unsettled one, the lowest index winning among equals. A grid of equal blocks has
/// ties everywhere, so a different order of settling would show as a different way.
/// </summary>
public class RoadGraphSearchTests
{
    /// <summary>
    /// Lays `size` + 1 rows and as many columns, so size 3 gives 16 crossings. Rows and columns are
    /// given the same coordinates where they cross.
    /// </summary>
    private static RoadGraph Grid(int size, float block, Random random)
    {
        var g = new RoadGraph();
        for (int i = 0; i <= size; i++)
        {
            var row = new List<Vector3>();
            var column = new List<Vector3>();
            for (int j = 0; j <= size; j++)
            {
                row.Add(new Vector3(j * block, 0, i * block));
                column.Add(new Vector3(i * block, 0, j * block));
            }
            g.AddRoad(row);
            g.AddRoad(column);
        }
        // A few diagonals of odd lengths, so not every way is a tie.
        for (int k = 0; k < size; k++)
        {
            int x = random.Next(size), z = random.Next(size);
            g.AddRoad(new[] { new Vector3(x * block, 0, z * block), new Vector3((x + 1) * block, 0, (z + 1) * block) });
        }
        return g;
    }

    [Fact]
    public void Ways_and_lengths_match_the_plain_search()
    {
        // One generator feeds the grids and the queries in turn, so an extra draw anywhere changes
        // every later case.
        var random = new Random(17);
        foreach (var (size, block) in new[] { (3, 50f), (6, 40f), (9, 25f) })
        {
            var g = Grid(size, block, random);
            float extent = size * block;
            for (int q = 0; q < 150; q++)
            {
                var from = new Vector3((float)random.NextDouble() * extent, 0, (float)random.NextDouble() * extent);
                var to = new Vector3((float)random.NextDouble() * extent, 0, (float)random.NextDouble() * extent);
                // The steps of 3 and 4 mix the cases: both directions are missing at q = 0, 12, 24
                // and so on, and the other queries have one or both.
                Vector3? start = q % 3 == 0 ? null : Direction(random);
                Vector3? arrive = q % 4 == 0 ? null : Direction(random);
                // Repeated ends, as a stop aimed at frame after frame is.
                if (q % 5 == 1) to = new Vector3(extent / 2, 0, extent / 3);
                var (length, way) = Reference(g, from, to, start, arrive);
                // Compared without tolerance, so the reference has to add up its floats in the
                // same order as the graph does; another order could differ in the last bit.
                Assert.Equal(length, g.PathLength(from, to, start, arrive));
                Assert.Equal(way, g.FindPath(from, to, start, arrive));
            }
        }
    }

    [Fact]
    public void A_new_road_is_seen_by_the_next_search_to_the_same_end()
    {
        var g = new RoadGraph();
        g.AddRoad(new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0) });
        var to = new Vector3(50, 0, 60);
        // The end lies 60 off the only road, so this is 50 along it and 60 across, 110 in all. It
        // also gives the graph a chance to keep something for this end, which the next road makes
        // stale.
        float before = g.PathLength(new Vector3(0, 0, 0), to);
        g.AddRoad(new[] { new Vector3(0, 0, 60), new Vector3(100, 0, 60) });
        float after = g.PathLength(new Vector3(0, 0, 60), to);
        Assert.True(after < before, $"{after} should be shorter than {before}");
        // The last argument is a tolerance in world units, not a count of decimals. The way is now
        // 50 along the new road with nothing to cross.
        Assert.Equal(50f, after, 3f);
    }

    [Fact]
    public void Nearest_point_matches_a_scan_of_every_edge()
    {
        var random = new Random(5);
        foreach (var (size, block) in new[] { (9, 25f), (12, 70f) })
        {
            var g = Grid(size, block, random);
            float extent = size * block;
            var points = new List<Vector3>();
            // Nodes, the middles of blocks (four roads equally near) and points well outside.
            for (int i = 0; i <= size; i++)
                for (int j = 0; j <= size; j++)
                {
                    points.Add(new Vector3(i * block, 0, j * block));
                    points.Add(new Vector3((i + 0.5f) * block, 3f, (j + 0.5f) * block));
                }
            // Each coordinate runs from -1 to 2 times the extent, so about one point in nine falls
            // on the grid and the rest lie around it.
            for (int q = 0; q < 400; q++)
                points.Add(new Vector3((float)(random.NextDouble() * 3 - 1) * extent, 0, (float)(random.NextDouble() * 3 - 1) * extent));
            foreach (var p in points)
            {
                var expected = NearestOfAll(g, p, out int edge, out float t);
                var got = g.Nearest(p, out int gotEdge, out float gotT);
                Assert.True(edge == gotEdge, $"at {p}: edge {gotEdge}, a scan finds {edge}");
                Assert.Equal(t, gotT);
                Assert.Equal(expected, got);
            }
        }
    }

    private static Vector3 NearestOfAll(RoadGraph g, Vector3 p, out int edge, out float t)
    {
        edge = -1;
        t = 0;
        float best = float.MaxValue;
        var flat = new Vector3(p.X, 0, p.Z);
        var bestPoint = flat;
        for (int e = 0; e < g.Edges.Count; e++)
        {
            var a = g.Nodes[g.Edges[e].A];
            var ab = g.Nodes[g.Edges[e].B] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0 ? Math.Clamp(Vector3.Dot(flat - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * f;
            float d = Vector3.DistanceSquared(q, flat);
            // Strictly less, so the lowest edge index wins a tie, as at a crossing where several
            // edges are at distance 0. With no edges, `edge` stays -1 and the flattened point
            // itself comes back.
            if (d < best) { best = d; edge = e; t = f; bestPoint = q; }
        }
        return bestPoint;
    }

    private static Vector3 Direction(Random random)
    {
        float a = (float)(random.NextDouble() * Math.PI * 2);
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    // The search as it used to be written: O(n²), the scan picking the first of equals.
    private static (float Length, List<Vector3> Way) Reference(RoadGraph g, Vector3 from, Vector3 to, Vector3? startDir, Vector3? arriveDir)
    {
        static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
        var s = NearestOfAll(g, from, out int sEdge, out float st);
        var e = NearestOfAll(g, to, out int eEdge, out float et);
        var way = new List<Vector3> { Flat(from), s };
        if (sEdge < 0 || eEdge < 0) return (float.PositiveInfinity, way);
        // The straight legs between the given points and the road are the same for every way, so
        // they are added at the end and play no part in the search.
        float approach = Vector3.Distance(Flat(from), s) + Vector3.Distance(e, Flat(to));
        int n = g.Nodes.Count;
        var dist = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var prev = Enumerable.Repeat(-1, n).ToArray();
        var done = new bool[n];
        var se = g.Edges[sEdge];
        var ee = g.Edges[eEdge];
        bool startToB = true, startToA = true, arriveFromA = true, arriveFromB = true;
        var sab = g.Nodes[se.B] - g.Nodes[se.A];
        var eab = g.Nodes[ee.B] - g.Nodes[ee.A];
        // A direction allows only one way off the edge, and square to it counts as towards B. A
        // null or zero direction leaves both open. This binds the first move only: the search may
        // turn round at the node it reaches.
        if (startDir is { } sd && sd.LengthSquared() > 0) { startToB = Vector3.Dot(sab, sd) >= 0; startToA = !startToB; }
        if (arriveDir is { } ad && ad.LengthSquared() > 0) { arriveFromA = Vector3.Dot(eab, ad) >= 0; arriveFromB = !arriveFromA; }
        float best = float.PositiveInfinity;
        if (sEdge == eEdge)
        {
            // Positive when the end lies towards B: with `st` 0.2, `et` 0.7 and length 50 it is
            // 25, which needs leaving towards B and arriving from A. Otherwise the way must go
            // round through nodes.
            float along = (et - st) * se.Length;
            if (along >= 0 ? startToB && arriveFromA : startToA && arriveFromB) best = MathF.Abs(along);
        }
        // An equal distance does not replace the earlier one, so the first predecessor found
        // stays; -1 marks a node reached straight from the start.
        void Relax(int node, float d, int p) { if (d < dist[node]) { dist[node] = d; prev[node] = p; } }
        if (startToA) Relax(se.A, st * se.Length, -1);
        if (startToB) Relax(se.B, (1 - st) * se.Length, -1);
        int bestLast = -1;
        for (int iter = 0; iter < n; iter++)
        {
            int u = -1;
            float du = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
                if (!done[i] && dist[i] < du) { du = dist[i]; u = i; }
            // Nodes settle in order of distance, so once the nearest is no closer than the best
            // way found, none left can shorten it. Unreached nodes stay at infinity and are never
            // picked.
            if (u < 0 || du >= best) break;
            done[u] = true;
            if (u == ee.A && arriveFromA && du + et * ee.Length < best) { best = du + et * ee.Length; bestLast = u; }
            if (u == ee.B && arriveFromB && du + (1 - et) * ee.Length < best) { best = du + (1 - et) * ee.Length; bestLast = u; }
            foreach (int ei in g.EdgesAt(u))
            {
                var edge = g.Edges[ei];
                int v = edge.A == u ? edge.B : edge.A;
                if (!done[v]) Relax(v, du + edge.Length, u);
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            way.Add(Flat(to));
            return (best + approach, way);
        }
        var nodes = new List<int>();
        // `bestLast` is still -1 when the direct stretch along one edge won, and then no nodes are
        // added.
        for (int k = bestLast; k >= 0; k = prev[k]) nodes.Add(k);
        nodes.Reverse();
        way.AddRange(nodes.Select(k => g.Nodes[k]));
        way.Add(e);
        way.Add(Flat(to));
        // Drops a point less than 0.1 from the one before it, such as an end lying on the road.
        // Going backwards keeps the indices still to be visited valid, and the first point always
        // stays.
        for (int i = way.Count - 1; i > 0; i--)
            if (Vector3.DistanceSquared(way[i], way[i - 1]) < 0.01f) way.RemoveAt(i);
        return (best + approach, way);
    }
}
