using Coachline.Game.World;
using Coachline.Game.World.Build;
using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The lines people walk in the towns: round every block, on the pavement between the kerb and
/// the building fronts, one line each way (the nearer the kerb runs clockwise seen from above, the
/// other against it), so that walkers meeting pass beside each other. Blocks whose pavement runs
/// past a stop, the fuel forecourt or the depot yard keep no walkers: the coach drives over
/// that ground. Each path is a closed rectangle walked round from its first corner. Given the
/// traffic's network, a corner that looks straight over a zebra at the same line round the next
/// block leads there too.
/// </summary>
public sealed class PedestrianPaths
{
    /// <summary>Distances of the two walking lines from the street's centre line, metres (kerb at 4, lamps at 5, trees at 7.6).</summary>
    public const float KerbLine = 5.9f, InnerLine = 6.7f;

    /// <summary>Metres between two places a walker may appear at.</summary>
    public const float PlaceSpacing = 8f;

    private readonly Vector3[][] _corners;
    private readonly float[][] _cumulative;
    private readonly CornerCrossing[][] _over;
    private readonly float[] _round;

    public PedestrianPaths(WorldLayout layout, TrafficNetwork network = null)
    {
        Layout = layout ?? throw new ArgumentNullException(nameof(layout));
        Network = network;
        var corners = new List<Vector3[]>();
        var insets = new List<float>();
        foreach (var city in layout.Cities)
        {
            var keepouts = CityBuilder.Keepouts(city);
            for (int bz = 0; bz < city.Streets - 1; bz++)
                for (int bx = 0; bx < city.Streets - 1; bx++)
                {
                    var min = city.GridPoint(bx, bz);
                    var max = city.GridPoint(bx + 1, bz + 1);
                    foreach (float inset in new[] { KerbLine, InnerLine })
                    {
                        var a = new Vector3(min.X + inset, 0, min.Z + inset);
                        var b = new Vector3(max.X - inset, 0, min.Z + inset);
                        var c = new Vector3(max.X - inset, 0, max.Z - inset);
                        var d = new Vector3(min.X + inset, 0, max.Z - inset);
                        // Kerb line a→d→c→b (clockwise from above, x east, z south), inner a→b→c→d.
                        var rect = inset == KerbLine ? new[] { a, d, c, b } : new[] { a, b, c, d };
                        if (Touches(rect, keepouts)) continue;
                        corners.Add(rect);
                        insets.Add(inset);
                    }
                }
        }
        _corners = corners.ToArray();
        _round = insets.Select(inset => CornerRound - (inset - KerbLine)).ToArray();
        _cumulative = new float[_corners.Length][];
        var places = new List<(int, float)>();
        var points = new List<Vector3>();
        for (int p = 0; p < _corners.Length; p++)
        {
            var cum = new float[5];
            for (int k = 0; k < 4; k++) cum[k + 1] = cum[k] + Vector3.Distance(_corners[p][k], _corners[p][(k + 1) % 4]);
            _cumulative[p] = cum;
            for (float s = PlaceSpacing / 2; s < cum[4]; s += PlaceSpacing)
            {
                places.Add((p, s));
                points.Add(PointAt(p, s, out _));
            }
        }
        Places = places;
        PlacePoints = points;
        _over = new CornerCrossing[_corners.Length][];
        for (int p = 0; p < _corners.Length; p++)
        {
            _over[p] = new CornerCrossing[4];
            for (int k = 0; k < 4; k++) _over[p][k] = Over(p, k, insets);
        }
        CrossingCount = _over.Sum(o => o.Count(c => c.Crossing >= 0));
    }

    public WorldLayout Layout { get; }

    /// <summary>The traffic's network whose zebras the walkers cross, or null (no crossing).</summary>
    public TrafficNetwork Network { get; }

    /// <summary>How many corners lead over a zebra.</summary>
    public int CrossingCount { get; }

    /// <summary>Metres round a path to one of its corners (0 to 3).</summary>
    public float CornerAt(int path, int corner) => _cumulative[path][corner];

    /// <summary>
    /// The first of corners 1 to 3 lying beyond a distance along a path, and how far along it lies;
    /// past the last one, 4 and the path's length (the way round closes at corner 0).
    /// </summary>
    public int NextCorner(int path, float s, out float at)
    {
        int k = 1;
        while (k < 4 && CornerAt(path, k) <= s) k++;
        at = k < 4 ? CornerAt(path, k) : Length(path);
        return k;
    }

    /// <summary>The way over a zebra from a corner of a path (Crossing -1 where there is none).</summary>
    public CornerCrossing OverFrom(int path, int corner) => _over[path][corner];

    public int Count => _corners.Length;

    /// <summary>Places a walker may appear at (path, metres round it), and where each is.</summary>
    public IReadOnlyList<(int Path, float S)> Places { get; }
    public IReadOnlyList<Vector3> PlacePoints { get; }

    public float Length(int path) => _cumulative[path][4];

    /// <summary>The corners of a path, in walking order.</summary>
    public IReadOnlyList<Vector3> Corners(int path) => _corners[path];

    /// <summary>
    /// How far before and after each corner a walker on the kerb line leaves the straight line to
    /// walk round the corner on a quarter circle, metres: people cut a corner well back from the
    /// kerb's point, where a turning coach's inner side runs over. The inner line rounds its corners
    /// about the same middle.
    /// </summary>
    public const float CornerRound = 8f;

    /// <summary>How far before and after each corner a path's walkers walk round it, metres.</summary>
    public float RoundOf(int path) => _round[path];

    /// <summary>
    /// Where a walker stands s metres round a path (wrapping), and the way it faces. Corners are
    /// rounded, except the one given (0 to 3; -1 for none), which a walker going straight on over
    /// its zebra walks up to square.
    /// </summary>
    public Vector3 PointAt(int path, float s, out Vector3 forward, int squareCorner = -1)
    {
        var cum = _cumulative[path];
        var c = _corners[path];
        // Most walkers are within the first round already: the remainder would give s back as it is.
        if (!(s >= 0f && s < cum[4])) s %= cum[4];
        if (s < 0) s += cum[4];
        int k = 0;
        while (k < 3 && s >= cum[k + 1]) k++;
        var a = c[k];
        var b = c[(k + 1) % 4];
        float len = cum[k + 1] - cum[k];
        forward = len > 1e-4f ? (b - a) / len : -Vector3.UnitZ;
        float into = s - cum[k], r = _round[path];
        // Within the rounding of the corner at a (just past it) or at b (just before it).
        if (into < r && k != squareCorner && len > 2 * r)
            return Round(c[(k + 3) % 4], a, b, r, r + into, ref forward);
        if (len - into < r && (k + 1) % 4 != squareCorner && len > 2 * r)
            return Round(a, b, c[(k + 2) % 4], r, r - (len - into), ref forward);
        return a + forward * into;
    }

    // The point u metres (0 to twice the rounding r) along the rounded corner at `at` from the line
    // that comes in from `from` to the one that goes on to `to`, walked at an even pace.
    private static Vector3 Round(Vector3 from, Vector3 at, Vector3 to, float r, float u, ref Vector3 forward)
    {
        var din = Vector3.Normalize(at - from);
        var dout = Vector3.Normalize(to - at);
        var centre = at - din * r + dout * r;
        float angle = Math.Clamp(u / (2 * r), 0f, 1f) * MathF.PI / 2;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // From the centre, the start of the arc lies against the way out; it swings round to along the way in.
        var p = centre - dout * (r * cos) + din * (r * sin);
        forward = din * cos + dout * sin;
        return p;
    }

    // A walker coming to corner k along the side before it and walking straight on crosses the
    // street; on the far side the same line round the next block starts at the corner it reaches,
    // going the same way (every block's lines run alike), when a zebra lies between.
    private CornerCrossing Over(int p, int k, List<float> insets)
    {
        var none = new CornerCrossing(-1, -1, -1);
        if (Network == null) return none;
        var c = _corners[p];
        var at = c[k];
        var before = c[(k + 3) % 4];
        if (Vector3.DistanceSquared(at, before) < 1e-4f) return none;
        var ahead = Vector3.Normalize(at - before);
        float inset = insets[p];
        var target = at + ahead * (2 * inset);
        var middle = at + ahead * inset;
        int crossing = -1;
        foreach (var z in Network.Crossings)
            if (z.Covers(middle, 0.3f) && MathF.Abs(Vector3.Dot(z.Along, ahead)) < 0.1f) { crossing = z.Index; break; }
        if (crossing < 0) return none;
        for (int q = 0; q < _corners.Length; q++)
        {
            if (q == p || insets[q] != inset) continue;
            for (int m = 0; m < 4; m++)
            {
                if (Vector3.DistanceSquared(_corners[q][m], target) > 0.04f) continue;
                var next = _corners[q][(m + 1) % 4] - _corners[q][m];
                if (next.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(next), ahead) > 0.99f) return new CornerCrossing(crossing, q, m);
            }
        }
        return none;
    }

    private static bool Touches(Vector3[] rect, List<(BayLayout Area, float Margin)> keepouts)
    {
        for (int k = 0; k < 4; k++)
        {
            var a = rect[k];
            var b = rect[(k + 1) % 4];
            float len = Vector3.Distance(a, b);
            for (float s = 0; s <= len; s += 1f)
            {
                var p = Vector3.Lerp(a, b, s / len);
                foreach (var (area, margin) in keepouts)
                    if (area.Contains(p, margin + 1f)) return true;
            }
        }
        return false;
    }
}
