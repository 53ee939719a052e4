using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Plans over the world's road graph: the shortest way along the roads, moved over into the lane
/// of travel (traffic keeps left). Slower in the cities' streets than on the roads between them.
/// </summary>
public sealed class RoadPlanner : IRoutePlanner
{
    /// <summary>Speeds in m/s: about 45 km/h in town, 85 km/h in the country.</summary>
    public const float TownSpeed = 12.5f;
    public const float CountrySpeed = 23.5f;

    private readonly RoadRouter _router;

    public RoadPlanner(WorldLayout layout)
    {
        Layout = layout ?? throw new ArgumentNullException(nameof(layout));
        _router = new RoadRouter(layout.Roads);
    }

    public WorldLayout Layout { get; }

    public List<Vector3> Plan(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival, float laneOffset)
    {
        var road = _router.Find(from, forward, to, arrival, out _);
        if (road == null)
        {
            // No way without turning round: the layout's own search, which may turn at a node.
            var centre = Layout.FindPath(from, to, forward, arrival);
            if (centre.Count <= 2) return new List<Vector3> { from, to };
            road = centre.GetRange(1, centre.Count - 2);
        }
        if (road.Count < 2) return road;
        return KeepLeftBetweenTurns(road, laneOffset);
    }

    /// <summary>Where a way turns by more than this (degrees), the coach takes the turn from the middle of the road.</summary>
    public const float TurnDegrees = 30f;

    /// <summary>How far before such a turn the coach leaves its lane, and how far after it it is back, metres.</summary>
    public const float TurnReach = 25f;

    /// <summary>After a turn across the road the front still swings out towards the kerb for a while; the coach keeps to the middle longer.</summary>
    public const float CrossTurnReach = 40f;

    /// <summary>
    /// Moves a centre line over into the lane of travel, except round the sharper turns: a coach
    /// keeping to its 4-metre lane through a junction sweeps its front over the kerb and into the
    /// lamp posts there, so it comes off its lane before the turn, takes it along the middle of
    /// the road, and is back in its lane a little after.
    /// </summary>
    public static List<Vector3> KeepLeftBetweenTurns(IReadOnlyList<Vector3> road, float laneOffset = WorldLayout.LaneOffset)
    {
        int n = road.Count;
        var turning = new bool[n];
        var crossing = new bool[n];
        float cosTurn = MathF.Cos(TurnDegrees * MathF.PI / 180f);
        for (int i = 1; i + 1 < n; i++)
        {
            var d1 = road[i] - road[i - 1];
            var d2 = road[i + 1] - road[i];
            if (d1.LengthSquared() < 1e-6f || d2.LengthSquared() < 1e-6f) continue;
            turning[i] = Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2)) < cosTurn;
            // Turning away from the side one keeps to crosses the other lane.
            bool left = Vector3.Cross(d1, d2).Y > 0;
            crossing[i] = turning[i] && left != WorldLayout.DriveOnLeft;
        }
        var lane = new List<Vector3>(n * 2);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = road[i];
            var b = road[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var dir = d / len;
            var side = WorldLayout.LaneSide(dir) * laneOffset;
            float from = turning[i] ? Math.Min(crossing[i] ? CrossTurnReach : TurnReach, len / 2) : 0f;
            float to = turning[i + 1] ? Math.Max(len - TurnReach, len / 2) : len;
            if (turning[i]) lane.Add(a);
            lane.Add(a + dir * from + side);
            lane.Add(a + dir * to + side);
            if (i + 2 == n && turning[i + 1]) lane.Add(b);
        }
        return Polyline.Clean(lane);
    }

    public float Distance(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival)
    {
        _router.Find(from, forward, to, arrival, out float length);
        return float.IsPositiveInfinity(length) ? Layout.Roads.PathLength(from, to, forward, arrival) : length;
    }

    public float SpeedLimit(Vector3 at) => Layout.CityAt(at, 30f) >= 0 ? TownSpeed : CountrySpeed;
}
