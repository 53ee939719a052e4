using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// A zebra crossing over one arm of a town junction, just past the stop line of the traffic that
/// arrives on that arm: where it lies, the road it crosses, and how many walkers are on it (set by
/// the walkers' simulation each step, read by the traffic's). Built with the network (main thread).
/// </summary>
public sealed class TrafficCrossing
{
    /// <summary>From the crossing's middle to either edge, along the road, metres (the stripes are 2.8 m deep).</summary>
    public const float HalfDepth = 1.4f;

    internal TrafficCrossing(int index, int junction, Vector3 centre, Vector3 along, int roadAxis, bool signalled)
    {
        Index = index;
        Junction = junction;
        Centre = centre;
        Along = along;
        Across = new Vector3(-along.Z, 0, along.X);
        RoadAxis = roadAxis;
        Signalled = signalled;
    }

    public int Index { get; }

    /// <summary>The junction whose arm it crosses (an index into the network's junctions).</summary>
    public int Junction { get; }

    /// <summary>The middle of the stripes, on the road's centre line.</summary>
    public Vector3 Centre { get; }

    /// <summary>Along the road, away from the junction; and across it.</summary>
    public Vector3 Along { get; }
    public Vector3 Across { get; }

    /// <summary>The signal phase of the road it crosses (0 north-south, 1 east-west): walkers go while that road has red.</summary>
    public int RoadAxis { get; }

    /// <summary>Whether the junction has lights; walkers at the others look for a gap in the traffic.</summary>
    public bool Signalled { get; }

    /// <summary>Walkers stepping onto or crossing it now.</summary>
    public int WalkersOn { get; internal set; }

    public bool Occupied => WalkersOn > 0;

    /// <summary>Whether a point on the ground lies on the stripes, or within `margin` metres of them.</summary>
    public bool Covers(Vector3 p, float margin)
    {
        var d = p - Centre;
        return MathF.Abs(d.X * Along.X + d.Z * Along.Z) <= HalfDepth + margin
            && MathF.Abs(d.X * Across.X + d.Z * Across.Z) <= Coachline.Game.World.WorldLayout.RoadWidth / 2 + margin;
    }

    internal void Reset() => WalkersOn = 0;
}
