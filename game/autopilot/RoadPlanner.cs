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

    /// <summary>Where a way turns by more than this (degrees), the turn is planned as a junction turn, lane to lane.</summary>
    public const float TurnDegrees = 30f;

    /// <summary>Turns sharper than this (degrees) are turns back, taken through the middle of the road.</summary>
    public const float TurnBackDegrees = 135f;

    /// <summary>
    /// In a tight turn towards the kerb the coach's front swings out well beyond the line its rear
    /// axle follows: it comes out of such a turn this much nearer its own kerb, metres, so that the
    /// front stays clear of the vehicles waiting at the new road's stop line, and eases back over
    /// <see cref="ExitEase"/> metres.
    /// </summary>
    public const float KerbTurnExitShift = 2.0f;

    /// <summary>
    /// After a turn across the road the front swings out towards the far kerb, where lamp posts
    /// stand a metre behind it: the coach comes out of it this much nearer the middle, metres (its
    /// side then just over the centre line, beside the vehicles waiting at the stop line there).
    /// </summary>
    public const float CrossTurnExitShift = 1.0f;

    /// <summary>Metres after the end of a turn's arc over which the coach eases back to its lane.</summary>
    public const float ExitEase = 20f;

    /// <summary>
    /// Moves a centre line over into the lane of travel. Each junction turn is taken from the lane
    /// into the new road's lane, like the traffic's own turns, never along the middle of the road
    /// where the oncoming traffic is: the corner of the line is where the two lanes' lines meet,
    /// and rounding it later gives the arc. A coach's front swings out beyond its rear axle's arc,
    /// so the coach comes out of the turn a little inside the new lane and eases back.
    /// </summary>
    public static List<Vector3> KeepLeftBetweenTurns(IReadOnlyList<Vector3> road, float laneOffset = WorldLayout.LaneOffset)
    {
        var pts = Polyline.Clean(road);
        int n = pts.Count;
        if (n < 2) return pts;
        var dirs = new Vector3[n - 1];
        var lens = new float[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            var d = pts[i + 1] - pts[i];
            lens[i] = d.Length();
            dirs[i] = d / lens[i];
        }
        float cosTurn = MathF.Cos(TurnDegrees * MathF.PI / 180f);
        float cosBack = MathF.Cos(TurnBackDegrees * MathF.PI / 180f);
        var lane = new List<Vector3>(n * 3) { pts[0] + WorldLayout.LaneSide(dirs[0]) * laneOffset };
        for (int i = 1; i + 1 < n; i++)
        {
            var d1 = dirs[i - 1];
            var d2 = dirs[i];
            var side1 = WorldLayout.LaneSide(d1);
            var side2 = WorldLayout.LaneSide(d2);
            float cos = Vector3.Dot(d1, d2);
            if (cos >= cosTurn)
            {
                // A bend: the lane follows it, bending where its two lines meet. A point off each
                // line instead would step back on the inside of the bend, and the rounding would
                // then squeeze the turn before it to a metre's radius.
                lane.Add(Meet(pts[i] + side1 * laneOffset, d1, pts[i] + side2 * laneOffset, d2));
                continue;
            }
            if (cos < cosBack)
            {
                // Turning back: through the middle.
                lane.Add(pts[i]);
                continue;
            }
            bool left = Vector3.Cross(d1, d2).Y > 0;
            bool towardsKerb = left == WorldLayout.DriveOnLeft;
            float outOffset = laneOffset + (towardsKerb ? KerbTurnExitShift : -CrossTurnExitShift);
            var corner = Meet(pts[i] + side1 * laneOffset, d1, pts[i] + side2 * outOffset, d2);
            lane.Add(corner);
            // The arc ends about its tangent length after the corner; hold the line a little, then ease back.
            float half = MathF.Acos(Math.Clamp(cos, -1f, 1f)) / 2;
            float radius = towardsKerb ? Polyline.MinKerbTurnRadius : Polyline.MinTurnRadius;
            float arcEnd = Vector3.Dot(corner - pts[i], d2) + radius * MathF.Tan(half) + 2f;
            float eased = arcEnd + ExitEase;
            // What the next corner needs of this segment, at most.
            float room = lens[i] - (i + 2 < n ? 20f : 0f);
            if (eased < room)
            {
                lane.Add(pts[i] + d2 * arcEnd + side2 * outOffset);
                lane.Add(pts[i] + d2 * eased + side2 * laneOffset);
            }
        }
        lane.Add(pts[^1] + WorldLayout.LaneSide(dirs[^1]) * laneOffset);
        return Polyline.Clean(lane);
    }

    // Where the line through p1 along d1 meets the line through p2 along d2 (ground plane); the
    // middle of the two when they run (nearly) parallel.
    private static Vector3 Meet(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2)
    {
        float cross = d1.X * d2.Z - d1.Z * d2.X;
        if (MathF.Abs(cross) < 1e-3f) return (p1 + p2) / 2;
        var w = p2 - p1;
        float t = (w.X * d2.Z - w.Z * d2.X) / cross;
        return p1 + d1 * t;
    }

    public float Distance(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival)
    {
        _router.Find(from, forward, to, arrival, out float length);
        return float.IsPositiveInfinity(length) ? Layout.Roads.PathLength(from, to, forward, arrival) : length;
    }

    public float SpeedLimit(Vector3 at) => Layout.CityAt(at, 30f) >= 0 ? TownSpeed : CountrySpeed;
}
