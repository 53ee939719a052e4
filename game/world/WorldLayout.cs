using System.Numerics;

namespace Coachline.Game.World;

/// <summary>
/// The world as data: five cities on a flat plain, each a grid of streets with a starting stop,
/// a destination stop and a fuel station; four depots; and the road network between them. Traffic
/// keeps to the left. Positions in metres, y up, north is -Z; headings in degrees (0 faces north,
/// positive turns left). Made once per scene build by <see cref="Create"/>; read-only afterwards
/// apart from the road graph's query buffers (main thread).
/// </summary>
public sealed class WorldLayout
{
    /// <summary>Traffic keeps to the left, as on British roads.</summary>
    public const bool DriveOnLeft = true;

    /// <summary>Full width of a two-lane road, metres.</summary>
    public const float RoadWidth = 8f;

    /// <summary>Width of one lane, metres.</summary>
    public const float LaneWidth = 4f;

    /// <summary>From the centre line to the middle of the lane one drives in, metres.</summary>
    public const float LaneOffset = 2f;

    /// <summary>Half the side of the flat, drivable square around the origin, metres.</summary>
    public const float PlainHalfSize = 1100f;

    /// <summary>Length and width of a stop bay, metres.</summary>
    public const float BayLength = 20f;
    public const float BayWidth = 5f;

    private static readonly string[] Stems = { "Swat", "Peshawar", "Lahore", "Murree", "Islamabad" };
    private static readonly string[] ShownNames = { "London", "Glasgow", "Chichester", "YorkShire", "Birmingham" };

    // City centres: Birmingham in the middle, the other four around it.
    private static readonly Vector3[] Centres =
    {
        new(544, 0, 476),   // London, south-east
        new(-510, 0, -527), // Glasgow, north-west
        new(-527, 0, 544),  // Chichester, south-west
        new(527, 0, -510),  // YorkShire, north-east
        new(0, 0, 0),       // Birmingham, centre
    };

    // Which cities have a depot, in start-point order.
    private static readonly int[] DepotCities = { 0, 1, 2, 4 };

    private const float Block = 100f;

    /// <summary>Heading of a coach at a depot start (degrees): north, turned 30° towards the street on its right.</summary>
    public const float DepotStartHeading = -30f;
    private const int Streets = 4;

    private readonly List<CityLayout> _cities = new();
    private readonly List<DepotStart> _depots = new();

    private WorldLayout() { }

    public IReadOnlyList<CityLayout> Cities => _cities;

    /// <summary>The four start points, indexed by the stored start point 0 to 3.</summary>
    public IReadOnlyList<DepotStart> DepotStarts => _depots;

    public RoadGraph Roads { get; } = new();

    /// <summary>The intercity roads, in the order of <see cref="RoadGraph.Roads"/> after the streets, as the two cities each joins.</summary>
    public IReadOnlyList<(int From, int To)> Links => _links;
    private readonly List<(int, int)> _links = new();

    /// <summary>Builds the world's data.</summary>
    public static WorldLayout Create()
    {
        var w = new WorldLayout();
        w.BuildCities();
        w.BuildStreets();
        w.BuildIntercityRoads();
        return w;
    }

    /// <summary>Shortest way over the roads, see <see cref="RoadGraph.FindPath"/>.</summary>
    public List<Vector3> FindPath(Vector3 from, Vector3 to, Vector3? startDirection = null, Vector3? arrivalDirection = null) =>
        Roads.FindPath(from, to, startDirection, arrivalDirection);

    /// <summary>The way a job takes: from the starting stop of one city to the destination stop of another, leaving and arriving in the bays' directions.</summary>
    public List<Vector3> JobPath(int fromCity, int toCity)
    {
        var a = _cities[fromCity].StartStop;
        var b = _cities[toCity].DestinationStop;
        return FindPath(a.Centre, b.Centre, a.Forward, b.Forward);
    }

    /// <summary>Unit vector from the centre line towards the lane a vehicle travelling along forward drives in.</summary>
    public static Vector3 LaneSide(Vector3 forward)
    {
        var f = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(-f.Z, 0, f.X);
        return DriveOnLeft ? -right : right;
    }

    /// <summary>A centre-line polyline moved over into the lane of its direction of travel.</summary>
    public static List<Vector3> ToLane(IReadOnlyList<Vector3> centreLine, float offset = LaneOffset)
    {
        var lane = new List<Vector3>(centreLine.Count);
        for (int i = 0; i < centreLine.Count; i++)
        {
            var prev = centreLine[Math.Max(0, i - 1)];
            var next = centreLine[Math.Min(centreLine.Count - 1, i + 1)];
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-6f) { lane.Add(centreLine[i]); continue; }
            lane.Add(centreLine[i] + LaneSide(dir) * offset);
        }
        return lane;
    }

    /// <summary>The city within whose streets a point lies, or -1 in the country.</summary>
    public int CityAt(Vector3 p, float margin = 60f)
    {
        foreach (var c in _cities)
        {
            var d = p - c.Centre;
            if (MathF.Abs(d.X) <= c.HalfExtent + margin && MathF.Abs(d.Z) <= c.HalfExtent + margin) return c.Index;
        }
        return -1;
    }

    private void BuildCities()
    {
        // Every city is laid out alike, so a player who learnt one finds the stops in the next:
        // the starting stop on the north side of the second street from the north, the
        // destination stop opposite it across the central park, the fuel station on the eastern
        // street and the depot west of the western street.
        float inner = Block / 2;                 // second and third streets, from the centre
        float bayOff = RoadWidth / 2 + BayWidth / 2 + 0.25f;
        for (int i = 0; i < Stems.Length; i++)
        {
            var c = Centres[i];
            var start = new BayLayout(c + new Vector3(0, 0, -inner - bayOff), -90f, BayLength, BayWidth);       // faces east
            var dest = new BayLayout(c + new Vector3(0, 0, inner + bayOff), 90f, BayLength, BayWidth);          // faces west
            float half = Block * (Streets - 1) / 2;
            var fuel = new BayLayout(c + new Vector3(half - RoadWidth / 2 - 9f, 0, 0), 0f, 18f, 6f);           // faces north

            // The waiting places line the kerb from the door of a parked coach towards its rear, so the
            // queue stays clear of the door view's camera, which stands ahead of the door.
            var waiting = new List<Vector3>();
            for (int k = 0; k < 5; k++) waiting.Add(start.Local(-BayWidth / 2 - 3.2f, 5.2f - k * 1.55f));

            // The depot yard lies west of the western street between its two middle junctions; the
            // coach stands at its southern end turned a little towards the street, so straight
            // ahead is the open street side of the yard and then the street's near lane, northbound.
            DepotStart depot = null;
            BayLayout yard = null;
            int d = Array.IndexOf(DepotCities, i);
            if (d >= 0)
            {
                // The yard's street side is the kerb itself: anything of the yard further east would stand in the lane.
                float kerb = c.X - half - RoadWidth / 2;
                var place = new Vector3(kerb - 7f, 0, c.Z + 30f);
                depot = new DepotStart(d, ShownNames[i] + " Depot", i, place, DepotStartHeading);
                const float yardWidth = 32f;
                yard = new BayLayout(new Vector3(kerb - yardWidth / 2, 0, c.Z), 0f, 90f, yardWidth);
            }

            var city = new CityLayout
            {
                Index = i,
                Stem = Stems[i],
                ShownName = ShownNames[i],
                Centre = c,
                BlockSize = Block,
                Streets = Streets,
                StartStop = start,
                DestinationStop = dest,
                FuelStation = fuel,
                WaitingPlaces = waiting,
                WaitingHeading = 180f, // facing south, towards the bay
                Depot = depot,
                DepotYard = yard,
                Signs = new List<CitySign>(),
            };
            _cities.Add(city);
        }
        foreach (int ci in DepotCities) _depots.Add(_cities[ci].Depot);
    }

    private void BuildStreets()
    {
        foreach (var c in _cities)
            for (int j = 0; j < Streets; j++)
                for (int i = 0; i < Streets; i++)
                {
                    if (i + 1 < Streets) Roads.AddRoad(new[] { c.GridPoint(i, j), c.GridPoint(i + 1, j) });
                    if (j + 1 < Streets) Roads.AddRoad(new[] { c.GridPoint(i, j), c.GridPoint(i, j + 1) });
                }
    }

    private void BuildIntercityRoads()
    {
        const int L = 0, G = 1, C = 2, Y = 3, B = 4;
        // Grid corners are (column, row), west to east and north to south. Spokes join
        // Birmingham's corners to the other four; the ring joins neighbours. Waypoints bend the
        // roads gently so that the country does not look ruled.
        Link(B, 3, 3, L, 0, 0, new Vector3(280, 0, 212));
        Link(B, 0, 3, C, 3, 0, new Vector3(-246, 0, 289));
        Link(B, 0, 0, G, 3, 3, new Vector3(-272, 0, -238));
        Link(B, 3, 0, Y, 0, 3, new Vector3(255, 0, -280));
        Link(L, 3, 0, Y, 3, 3, new Vector3(722, 0, 153), new Vector3(731, 0, -102), new Vector3(697, 0, -280));
        Link(C, 3, 3, L, 0, 3, new Vector3(-221, 0, 714), new Vector3(51, 0, 731), new Vector3(280, 0, 688));
        Link(G, 0, 3, C, 0, 0, new Vector3(-706, 0, -238), new Vector3(-731, 0, 51), new Vector3(-706, 0, 280));
        Link(G, 3, 0, Y, 0, 0, new Vector3(-221, 0, -714), new Vector3(51, 0, -731), new Vector3(272, 0, -706));
    }

    // Joins grid corner (ai, aj) of city a to corner (bi, bj) of city b through the waypoints.
    private void Link(int a, int ai, int aj, int b, int bi, int bj, params Vector3[] waypoints)
    {
        var ca = _cities[a];
        var cb = _cities[b];
        var control = new List<Vector3> { ca.GridPoint(ai, aj) };
        control.AddRange(waypoints);
        control.Add(cb.GridPoint(bi, bj));
        var smooth = Smooth(control, 20f);
        Roads.AddRoad(smooth);
        _links.Add((a, b));
        AddSign(ca, smooth, fromStart: true);
        AddSign(cb, smooth, fromStart: false);
    }

    // A name board 40 m out along the road, on the left of the traffic coming into the city.
    private static void AddSign(CityLayout city, List<Vector3> road, bool fromStart)
    {
        var pts = fromStart ? road : Enumerable.Reverse(road).ToList();
        float want = 40f, walked = 0;
        for (int k = 1; k < pts.Count; k++)
        {
            float seg = Vector3.Distance(pts[k - 1], pts[k]);
            if (walked + seg >= want)
            {
                var p = Vector3.Lerp(pts[k - 1], pts[k], (want - walked) / seg);
                var inbound = Vector3.Normalize(pts[k - 1] - pts[k]);
                var place = p + LaneSide(inbound) * (RoadWidth / 2 + 3f);
                // The board faces the arriving traffic: it looks against the inbound direction.
                float heading = Engine.MathUtil.HeadingDegrees(-inbound);
                ((List<CitySign>)city.Signs).Add(new CitySign(place, heading));
                return;
            }
            walked += seg;
        }
    }

    /// <summary>A Catmull-Rom curve through the points, sampled about every `spacing` metres.</summary>
    private static List<Vector3> Smooth(List<Vector3> pts, float spacing)
    {
        var result = new List<Vector3> { pts[0] };
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var p0 = i > 0 ? pts[i - 1] : pts[i] * 2 - pts[i + 1];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = i + 2 < pts.Count ? pts[i + 2] : pts[i + 1] * 2 - pts[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / spacing));
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                float t2 = t * t, t3 = t2 * t;
                var q = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
                result.Add(new Vector3(q.X, 0, q.Z));
            }
        }
        return result;
    }
}
