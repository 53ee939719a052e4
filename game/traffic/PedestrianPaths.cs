using Coachline.Game.World;
using Coachline.Game.World.Build;
using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The lines people walk in the towns: round every block, on the pavement between the kerb and
/// the building fronts, one line each way (the nearer the kerb runs clockwise seen from above, the
/// other against it), so that walkers meeting pass beside each other. Blocks whose pavement runs
/// past a stop, the fuel forecourt or the depot yard keep no walkers: the coach drives over
/// that ground. Each path is a closed rectangle walked round from its first corner.
/// </summary>
public sealed class PedestrianPaths
{
    /// <summary>Distances of the two walking lines from the street's centre line, metres (kerb at 4, lamps at 5, trees at 7.6).</summary>
    public const float KerbLine = 5.9f, InnerLine = 6.7f;

    /// <summary>Metres between two places a walker may appear at.</summary>
    public const float PlaceSpacing = 8f;

    private readonly Vector3[][] _corners;
    private readonly float[][] _cumulative;

    public PedestrianPaths(WorldLayout layout)
    {
        Layout = layout ?? throw new ArgumentNullException(nameof(layout));
        var corners = new List<Vector3[]>();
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
                        if (!Touches(rect, keepouts)) corners.Add(rect);
                    }
                }
        }
        _corners = corners.ToArray();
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
    }

    public WorldLayout Layout { get; }

    public int Count => _corners.Length;

    /// <summary>Places a walker may appear at (path, metres round it), and where each is.</summary>
    public IReadOnlyList<(int Path, float S)> Places { get; }
    public IReadOnlyList<Vector3> PlacePoints { get; }

    public float Length(int path) => _cumulative[path][4];

    /// <summary>The corners of a path, in walking order.</summary>
    public IReadOnlyList<Vector3> Corners(int path) => _corners[path];

    /// <summary>Where a walker stands s metres round a path (wrapping), and the way it faces.</summary>
    public Vector3 PointAt(int path, float s, out Vector3 forward)
    {
        var cum = _cumulative[path];
        var c = _corners[path];
        s %= cum[4];
        if (s < 0) s += cum[4];
        int k = 0;
        while (k < 3 && s >= cum[k + 1]) k++;
        var a = c[k];
        var b = c[(k + 1) % 4];
        float len = cum[k + 1] - cum[k];
        forward = len > 1e-4f ? (b - a) / len : -Vector3.UnitZ;
        return a + forward * (s - cum[k]);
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
