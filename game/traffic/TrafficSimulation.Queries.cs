using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Traffic;

// What a driver of the coach (the autopilot) needs to know of the traffic.
public sealed partial class TrafficSimulation
{
    /// <summary>
    /// How far along a way ahead (points `spacing` metres apart from the coach's front, with the
    /// direction of travel at each) the road is clear: up to the first vehicle on it that is not
    /// itself waiting for the coach or coming the other way (its slot in `blocker`), the first stop line whose light shows red (or amber, when
    /// there is room to stop at `speed` m/s), or the first zebra with someone on it. Infinity when all is clear. Allocates nothing.
    /// </summary>
    public float ClearDistance(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> directions, float spacing, float halfWidth, float speed, out int blocker)
    {
        blocker = -1;
        if (points.Length == 0) return float.PositiveInfinity;
        var start = points[0];
        float reach = spacing * points.Length + 12f;
        float best = float.PositiveInfinity;
        var bounds = FlatBounds.Of(points);
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            // A driver who waits for the coach outside a junction is not waited for in turn.
            if (!v.Alive || (v.WaitsForCoach && !v.Granted)) continue;
            if (Vector3.DistanceSquared(v.Position, start) > reach * reach) continue;
            var rear = v.Position - v.Forward * (v.Length / 2);
            var front = v.Position + v.Forward * (v.Length / 2);
            float clearance = halfWidth + v.Width / 2 + 0.3f;
            // Beside the way by more than the clearance (with a hair for rounding), no point of it can be near.
            if (bounds.FarFrom(rear, front, clearance + 0.01f)) continue;
            for (int k = 0; k < points.Length && k * spacing < best; k++)
            {
                // Oncoming vehicles keep to their own lane.
                if (Vector3.Dot(v.Forward, directions[k]) < -0.3f) continue;
                if (Within(points[k], rear, front, clearance))
                {
                    float d = MathF.Max(0f, k * spacing - spacing / 2);
                    if (d < best) { best = d; blocker = i; }
                    break;
                }
            }
        }
        var lanes = _net.Lanes;
        var junctions = _net.Junctions;
        foreach (int j in _boxesAhead.Within(start, reach))
        {
            var jn = junctions[j];
            if (!jn.Signalled || Vector3.DistanceSquared(jn.Position, start) > reach * reach) continue;
            foreach (int a in jn.Approaches)
            {
                var lane = lanes[a];
                var light = jn.LightFor(lane.Axis);
                if (light == SignalLight.Green) continue;
                var line = lane.Points[^1];
                var dir = lane.Directions[^1];
                for (int k = 0; k < points.Length && k * spacing < best; k++)
                {
                    if (Vector3.DistanceSquared(points[k], line) > 9f || Vector3.Dot(directions[k], dir) < 0.7f) continue;
                    float d = k * spacing;
                    // On amber, a coach too close to stop in comfort goes on: judged by how far the
                    // line really is, not by the nearest point ahead (which a coach creeping up to the
                    // line has right on it, and would take it to be too close at any speed).
                    float toLine = d + Vector3.Dot(line - points[k], dir);
                    if (light == SignalLight.Amber && toLine < speed * speed / (2f * 3f)) break;
                    if (d < best) { best = d; blocker = -1; }
                    break;
                }
            }
        }
        var crossings = _net.Crossings;
        foreach (int z in _zebrasAhead.Within(start, reach))
        {
            var c = crossings[z];
            if (!c.Occupied || Vector3.DistanceSquared(c.Centre, start) > reach * reach) continue;
            // Already on the stripes: carry on over rather than stop on them.
            if (c.Covers(start, 0.5f)) continue;
            for (int k = 1; k < points.Length && k * spacing < best; k++)
            {
                if (!c.Covers(points[k], halfWidth + 0.5f)) continue;
                float d = (k - 1) * spacing;
                if (d < best) { best = d; blocker = -1; }
                break;
            }
        }
        return best;
    }

    /// <summary>
    /// The junctions (indices into the network's list, ascending) whose middles may lie within
    /// `reach` metres of a point on the way ahead of the coach: every one that does, and perhaps a
    /// few more, so a caller still tests each. Main thread; allocates nothing.
    /// </summary>
    public ReadOnlySpan<int> JunctionsNear(Vector3 point, float reach) => _boxesAhead.Within(point, reach);

    /// <summary>The largest distance from a junction's middle to its stop lines, metres.</summary>
    public float WidestJunction => _widestBox;

    /// <summary>Whether any vehicle is within a distance of a point, metres.</summary>
    public bool AnyWithin(Vector3 point, float metres)
    {
        for (int i = 0; i < _v.Length; i++)
            if (_v[i].Alive && Vector3.DistanceSquared(_v[i].Position, point) < metres * metres) return true;
        return false;
    }

    // Whether p lies nearer than `clearance` to the segment a..b (flat). A point beside the
    // segment's box by more than that (and a hair for rounding) is answered without the division.
    private static bool Within(Vector3 p, Vector3 a, Vector3 b, float clearance)
    {
        if (MathUtil.BesideFlatBox(p, a, b, clearance + 0.01f)) return false;
        return DistanceToSegment(p, a, b) < clearance;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * t;
        float dx = p.X - q.X, dz = p.Z - q.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
