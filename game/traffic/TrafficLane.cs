using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// One lane of the traffic network: a polyline in the lane of its direction of travel, either
/// along a road from junction to junction (cut back to the stop line at both ends) or a short
/// connector across a junction's box. Built once with the network; read-only afterwards.
/// Metres and metres per second.
/// </summary>
public sealed class TrafficLane
{
    internal TrafficLane(int index, Vector3[] points, float postedLimit, bool inTown)
    {
        Index = index;
        Points = points;
        PostedLimit = postedLimit;
        InTown = inTown;
        Along = new float[points.Length];
        Directions = new Vector3[points.Length];
        for (int i = 1; i < points.Length; i++) Along[i] = Along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = Along[^1];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(0, i - 1)];
            Directions[i] = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
        SpeedLimits = new float[points.Length];
        _segmentDirections = new Vector3[Math.Max(0, points.Length - 1)];
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var along = points[i + 1] - points[i];
            _segmentDirections[i] = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Directions[i];
        }
    }

    // The direction of each segment, worked out once: placing a vehicle asks for it every step.
    private readonly Vector3[] _segmentDirections;

    public int Index { get; }
    public Vector3[] Points { get; }

    /// <summary>Distance from the lane's start to each point.</summary>
    public float[] Along { get; }

    /// <summary>Direction of travel at each point (averaged over its two segments).</summary>
    public Vector3[] Directions { get; }

    /// <summary>At each point, the fastest a vehicle may go there and still slow in time for the bends after it.</summary>
    public float[] SpeedLimits { get; }

    public float Length { get; }

    /// <summary>The speed limit of the road the lane belongs to.</summary>
    public float PostedLimit { get; }

    public bool InTown { get; }

    /// <summary>Lanes a vehicle may go on to at the lane's end.</summary>
    public int[] Next { get; internal set; } = Array.Empty<int>();

    /// <summary>The junction a road lane ends at where vehicles have to take their turn (-1: the lane flows on freely).</summary>
    public int EndJunction { get; internal set; } = -1;

    /// <summary>The junction whose box a connector crosses (-1 for road lanes and free-flowing bends).</summary>
    public int ConnectorOf { get; internal set; } = -1;

    /// <summary>The lane a connector came from (-1 for road lanes).</summary>
    public int From { get; internal set; } = -1;

    /// <summary>Which signal phase a lane that ends at a junction belongs to: 0 north-south, 1 east-west.</summary>
    public int Axis { get; internal set; }

    /// <summary>A road lane that runs straight on through an unsignalled junction: it has the way over the side roads there.</summary>
    public bool Major { get; internal set; }

    /// <summary>The zebras a connector runs over, nearest first (none on road lanes: they stop short of them).</summary>
    public LaneCrossing[] Crossings { get; internal set; } = Array.Empty<LaneCrossing>();

    /// <summary>True for the short lanes across a junction.</summary>
    public bool IsConnector { get; internal set; }

    /// <summary>The point at a distance along the lane and the direction there; the segment index is a hint that is kept up to date.</summary>
    public Vector3 PointAt(float s, ref int segment, out Vector3 direction)
    {
        int last = Points.Length - 2;
        if (segment < 0 || segment > last || Along[segment] > s) segment = 0;
        while (segment < last && Along[segment + 1] < s) segment++;
        float seg = Along[segment + 1] - Along[segment];
        float f = seg > 1e-6f ? Math.Clamp((s - Along[segment]) / seg, 0f, 1f) : 0f;
        var a = Points[segment];
        var b = Points[segment + 1];
        var along = b - a;
        direction = _segmentDirections[segment];
        return a + along * f;
    }

    /// <summary>The speed limit at a distance along the lane (from the point before it).</summary>
    public float LimitAt(float s, int segment)
    {
        int k = Math.Clamp(segment, 0, Points.Length - 2);
        float next = SpeedLimits[k + 1];
        float ahead = MathF.Max(0f, Along[k + 1] - s);
        return MathF.Min(SpeedLimits[k], MathF.Sqrt(next * next + 2f * TrafficNetwork.ComfortBraking * ahead));
    }
}
