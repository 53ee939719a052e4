using System.Numerics;

namespace Coachline.Game.Traffic;

// How vehicles and the walkers on the zebras share the road: drivers wait at their line while the
// zebra beyond it is taken and stop short of one they come to while turning; walkers look here
// for a gap before they step out.
public sealed partial class TrafficSimulation
{
    /// <summary>How far short of a taken zebra a driver stops, metres.</summary>
    private const float ZebraRoom = 0.5f;

    /// <summary>
    /// Whether a vehicle is on a zebra, or has been given the way through the junction over it.
    /// Main thread, between steps; allocates nothing.
    /// </summary>
    public bool VehicleNear(TrafficCrossing crossing)
    {
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            if (!v.Alive || Vector3.DistanceSquared(v.Position, crossing.Centre) > 40f * 40f) continue;
            var half = v.Forward * (v.Length / 2);
            if (crossing.Covers(v.Position, 1f) || crossing.Covers(v.Position + half, 1f) || crossing.Covers(v.Position - half, 1f)) return true;
            if (!Through(i, out var through, out float before) || through.ConnectorOf != crossing.Junction) continue;
            // Given the way over it: a driver who had to stop for the zebra would stand in the
            // junction's box, in the way of the traffic crossing it, so walkers let it by first.
            foreach (var span in through.Crossings)
                if (span.Crossing == crossing.Index && before + span.Far + v.Length > 0f) return true;
        }
        return false;
    }

    // The connector a vehicle is on, or the one it has been given the way into, and how far its
    // front is from that connector's start (negative once on it).
    private bool Through(int i, out TrafficLane through, out float before)
    {
        ref var v = ref _v[i];
        var lane = _net.Lanes[v.Lane];
        if (lane.IsConnector)
        {
            through = lane;
            before = -v.S;
            return true;
        }
        if (v.Granted && v.NextLane >= 0)
        {
            through = _net.Lanes[v.NextLane];
            before = lane.Length - v.S;
            return true;
        }
        through = null;
        before = 0f;
        return false;
    }

    // Metres from the front to the first taken zebra on the vehicle's way through the junction ahead, else infinity.
    private float CrossingGap(int i)
    {
        if (!Through(i, out var through, out float before)) return float.PositiveInfinity;
        var crossings = _net.Crossings;
        foreach (var span in through.Crossings)
        {
            if (!crossings[span.Crossing].Occupied) continue;
            float d = before + span.Near;
            // Already on the stripes: it carries on over rather than stop on them.
            if (d < -ZebraRoom) continue;
            return MathF.Max(0f, d - ZebraRoom);
        }
        return float.PositiveInfinity;
    }

    // Whether a zebra on the way the vehicle has chosen through the junction has someone on it:
    // then it is not given the way and waits at its line.
    private bool CrossingTaken(int i)
    {
        int next = _v[i].NextLane;
        if (next < 0) return false;
        var crossings = _net.Crossings;
        foreach (var span in _net.Lanes[next].Crossings)
            if (crossings[span.Crossing].Occupied) return true;
        return false;
    }
}
