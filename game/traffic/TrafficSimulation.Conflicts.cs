using System.Numerics;

namespace Coachline.Game.Traffic;

// Ways across a junction's box that cross: only one of two such is taken at a time, and a
// driver turning across the oncoming road gives way to those coming the other way.
public sealed partial class TrafficSimulation
{
    /// <summary>Two ways through a box whose middles come closer than this cross, metres (two buses side by side with a hand's breadth between).</summary>
    private const float ConflictReach = 2.7f;

    /// <summary>Seconds from its line within which a vehicle coming the other way is given way to by one turning across its road.</summary>
    private const float OncomingWithin = 3f;

    /// <summary>Seconds a driver waiting to turn across the oncoming road waits for a gap before it takes the first that is safe.</summary>
    private const float TurnPatience = 8f;

    // For each connector, the connectors from the junction's other approaches whose ways cross it,
    // and for each of those how far along it the crossing ends.
    private int[][] _conflicts;
    private float[][] _clearAfter;
    // Connectors that turn across the oncoming road (to the right: the traffic keeps to the left).
    private bool[] _turnsAcross;

    private void WorkOutConflicts()
    {
        var lanes = _net.Lanes;
        _conflicts = new int[lanes.Count][];
        _clearAfter = new float[lanes.Count][];
        _turnsAcross = new bool[lanes.Count];
        var byJunction = new Dictionary<int, List<int>>();
        foreach (var lane in lanes)
        {
            if (!lane.IsConnector || lane.ConnectorOf < 0) continue;
            if (!byJunction.TryGetValue(lane.ConnectorOf, out var list)) byJunction[lane.ConnectorOf] = list = new List<int>();
            list.Add(lane.Index);
            var d0 = lane.Directions[0];
            var right = new Vector3(-d0.Z, 0, d0.X);
            _turnsAcross[lane.Index] = Vector3.Dot(lane.Directions[^1], right) > 0.5f;
        }
        var found = new List<int>();
        var after = new List<float>();
        foreach (var lane in lanes)
        {
            if (!lane.IsConnector || lane.ConnectorOf < 0)
            {
                _conflicts[lane.Index] = Array.Empty<int>();
                _clearAfter[lane.Index] = Array.Empty<float>();
                continue;
            }
            found.Clear();
            after.Clear();
            foreach (int other in byJunction[lane.ConnectorOf])
            {
                // Two turns into one lane take turns by who is nearer the join, as they drive.
                var o = lanes[other];
                if (o.From == lane.From || o.Next[0] == lane.Next[0]) continue;
                float last = LastMeeting(lane, o);
                if (last < 0f) continue;
                found.Add(other);
                after.Add(last);
            }
            _conflicts[lane.Index] = found.ToArray();
            _clearAfter[lane.Index] = after.ToArray();
        }
    }

    // How far along a way it comes within reach of another, metres (negative: never): a vehicle
    // whose rear is past that point is out of the other's way.
    private static float LastMeeting(TrafficLane a, TrafficLane b)
    {
        float last = -1f;
        int segment = 0;
        for (float s = 0f; ; s += 0.5f)
        {
            float at = MathF.Min(s, a.Length);
            var p = a.PointAt(at, ref segment, out _);
            for (int k = 0; k + 1 < b.Points.Length; k++)
                if (DistanceToSegment(p, b.Points[k], b.Points[k + 1]) < ConflictReach) { last = at; break; }
            if (at >= a.Length) return last;
        }
    }

    private bool Conflicting(int connector, int other)
    {
        foreach (int c in _conflicts[connector]) if (c == other) return true;
        return false;
    }

    // Whether a vehicle on a way through the box (or given it) is still across another way: its
    // rear not yet past where the two ways meet.
    private bool StillAcross(int theirs, float rear, int way)
    {
        var conflicts = _conflicts[theirs];
        for (int k = 0; k < conflicts.Length; k++)
            if (conflicts[k] == way) return rear < _clearAfter[theirs][k] + ClearMargin;
        return false;
    }

    /// <summary>How far past the point where two ways through a box meet a rear has to be before the other way is clear, metres.</summary>
    private const float ClearMargin = 1f;

    // The way through the box a vehicle is on or has been given, and how far along it its rear is:
    // the connector it is on, the one it has been given from its line (its rear not on it yet), or
    // the one it has just left with its rear still on it.
    private int WayInBox(int j, out float rear)
    {
        ref var v = ref _v[j];
        var lane = _net.Lanes[v.Lane];
        rear = v.S - v.Length;
        if (lane.IsConnector) return v.Granted || lane.ConnectorOf < 0 ? v.Lane : -1;
        if (v.Granted)
        {
            rear = float.NegativeInfinity;
            return v.NextLane;
        }
        if (v.PreviousLane >= 0 && v.S < v.Length && _net.Lanes[v.PreviousLane].IsConnector)
        {
            rear += _net.Lanes[v.PreviousLane].Length;
            return v.PreviousLane;
        }
        return -1;
    }

    // Whether the vehicle at its line must not take its way through the box yet: someone is on a
    // way that crosses or meets it (one already in the box clears it first), or, turning across
    // the oncoming road, someone is coming the other way who may go and will be there within a
    // few seconds (after a long wait, only one too close to stop for it still is).
    private bool MustGiveWay(int i, TrafficJunction jn)
    {
        ref var v = ref _v[i];
        int way = v.NextLane;
        if (way < 0 || _conflicts[way].Length == 0) return false;
        var lanes = _net.Lanes;
        bool across = _turnsAcross[way];
        bool patient = _time - v.WaitingSince < TurnPatience;
        for (int j = 0; j < _v.Length; j++)
        {
            if (j == i || !_v[j].Alive) continue;
            int theirs = WayInBox(j, out float rear);
            if (theirs >= 0)
            {
                if (StillAcross(theirs, rear, way)) return true;
                continue;
            }
            if (!across) continue;
            ref var o = ref _v[j];
            var lane = lanes[o.Lane];
            if (lane.IsConnector || lane.EndJunction != jn.Index || o.NextLane < 0 || _turnsAcross[o.NextLane] || !Conflicting(way, o.NextLane)) continue;
            if (!MayGoByTheLights(lane, jn)) continue;
            float remaining = lane.Length - o.S;
            // One standing at its line (waiting for room beyond, or for the coach) is not coming:
            // waited for for ever it would hold the turn shut.
            bool tooClose = o.Speed > 0.5f && remaining < o.Speed * o.Speed / (2f * Braking) + 2f;
            if (tooClose || (patient && remaining < o.Speed * OncomingWithin + 4f)) return true;
        }
        return false;
    }

    private static bool MayGoByTheLights(TrafficLane approach, TrafficJunction jn) =>
        jn.Signalled ? jn.LightFor(approach.Axis) != SignalLight.Red : approach.Major;
}
