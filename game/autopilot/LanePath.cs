using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// The line the autopilot drives along: ground points about a metre apart with their distance
/// from the start, and the speed allowed at each (from the bends ahead and the braking needed to
/// meet them). Beyond its end the line goes on straight, so a look-ahead point always exists.
/// Metres and metres per second; built once per plan on the main thread.
/// </summary>
public sealed class LanePath
{
    private readonly Vector3[] _points;
    private readonly float[] _distance;
    private readonly float[] _speed;
    private readonly Vector3[] _directions;

    private LanePath(Vector3[] points, float[] distance)
    {
        _points = points;
        _distance = distance;
        _speed = new float[points.Length];
        Array.Fill(_speed, float.PositiveInfinity);
        // Each segment's direction, worked out once: the look-ahead asks for them every frame.
        _directions = new Vector3[points.Length - 1];
        for (int i = 0; i < _directions.Length; i++)
        {
            var d = points[i + 1] - points[i];
            float len = d.Length();
            _directions[i] = len > 1e-6f ? d / len : -Vector3.UnitZ;
        }
    }

    /// <summary>Length from the first point to the last, metres.</summary>
    public float Length => _distance[^1];

    public int Count => _points.Length;

    public Vector3 this[int i] => _points[i];

    /// <summary>Distance along the path where the coach is meant to stop (the bay's centre), metres.</summary>
    public float StopDistance { get; set; }

    /// <summary>Resamples a polyline about every <paramref name="spacing"/> metres (heights dropped).</summary>
    public static LanePath FromPolyline(IReadOnlyList<Vector3> polyline, float spacing = 1f)
    {
        var pts = new List<Vector3>();
        var dist = new List<float>();
        if (polyline.Count == 0) throw new ArgumentException("a path needs a point");
        var first = Flat(polyline[0]);
        pts.Add(first);
        dist.Add(0f);
        float walked = 0f;
        var last = first;
        for (int i = 1; i < polyline.Count; i++)
        {
            var a = Flat(polyline[i - 1]);
            var b = Flat(polyline[i]);
            float len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            int steps = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 1; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                walked += Vector3.Distance(last, p);
                pts.Add(p);
                dist.Add(walked);
                last = p;
            }
        }
        if (pts.Count == 1)
        {
            // A path of one point still needs a direction to extend along.
            pts.Add(first - Vector3.UnitZ * 0.01f);
            dist.Add(0.01f);
        }
        var path = new LanePath(pts.ToArray(), dist.ToArray());
        path.StopDistance = path.Length;
        return path;
    }

    /// <summary>Index of the point at or just before a distance along the path.</summary>
    public int IndexAt(float s) => s <= 0 ? 0 : s >= Length ? _points.Length - 1 : SegmentAt(s);

    /// <summary>The point at a distance along the path; before the start and past the end the first and last segments go on straight.</summary>
    public Vector3 PointAt(float s) => PointOn(SegmentAt(s), s);

    /// <summary>
    /// The point and the unit direction of travel at a distance along the path, as <see cref="PointAt(float)"/>
    /// and <see cref="DirectionAt(float)"/> give them, for distances asked in rising order: `segment`
    /// starts at -1 and carries the place reached from one call to the next, so a run of samples
    /// walks the path once instead of searching it for each.
    /// </summary>
    public void Sample(float s, ref int segment, out Vector3 point, out Vector3 direction)
    {
        int i = segment < 0 || s <= 0 ? SegmentAt(s) : SegmentFrom(segment, s);
        segment = i;
        point = PointOn(i, s);
        direction = DirectionOn(i);
    }

    /// <summary>Unit direction of travel at a distance along the path.</summary>
    public Vector3 DirectionAt(float s) => DirectionOn(SegmentAt(s));

    private Vector3 PointOn(int i, float s)
    {
        float len = _distance[i + 1] - _distance[i];
        float t = len > 1e-6f ? (s - _distance[i]) / len : 0f;
        return _points[i] + (_points[i + 1] - _points[i]) * t;
    }

    private Vector3 DirectionOn(int i) => _directions[i];

    /// <summary>The allowed speed at a distance along the path (m/s), interpolated; past the end the last value holds.</summary>
    public float SpeedAt(float s)
    {
        if (s <= 0) return _speed[0];
        if (s >= Length) return _speed[^1];
        int i = SegmentAt(s);
        float len = _distance[i + 1] - _distance[i];
        float t = len > 1e-6f ? (s - _distance[i]) / len : 0f;
        return _speed[i] + (_speed[i + 1] - _speed[i]) * t;
    }

    /// <summary>
    /// The distance along the path of the point nearest to p, searched from <paramref name="hint"/>
    /// a little back and further ahead, so that a path passing near itself does not make the
    /// coach jump to another part of it.
    /// </summary>
    public float Project(Vector3 p, float hint, float back = 8f, float ahead = 40f)
    {
        p = Flat(p);
        int from = SegmentAt(hint - back);
        int to = SegmentAt(hint + ahead);
        float best = float.MaxValue, bestS = hint;
        int last = _points.Length - 2;
        for (int i = from; i <= to; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            // A segment whose box lies further off along X or Z than the nearest point found so far
            // (by more than a hair for rounding) cannot be nearer. The last one reaches past its end.
            if (i != last && best < float.MaxValue)
            {
                float gap = Larger(Larger(Smaller(a.X, b.X) - p.X, p.X - Larger(a.X, b.X)),
                    Larger(Smaller(a.Z, b.Z) - p.Z, p.Z - Larger(a.Z, b.Z))) - 0.01f;
                if (gap > 0f && gap * gap > best) continue;
            }
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            // Let the last segment reach past the end, so overshooting the stop reads as s > Length.
            if (i == last && len2 > 0) t = Math.Max(0f, Vector3.Dot(p - a, ab) / len2);
            var q = a + ab * t;
            float d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestS = _distance[i] + (_distance[i + 1] - _distance[i]) * t;
            }
        }
        return bestS;
    }

    // The smaller and the larger of two numbers as the processor's own instruction gives them. For
    // the finite numbers of a path they give what MathF.Min and MathF.Max give, bar the sign of a
    // zero, which the box test above takes away again; MathF's care for NaN and signed zeros costs
    // more than the whole test. A point that is no number never has a nearest segment (the test is
    // never asked for it), and a segment with an end that is no number is never the nearest.
    private static float Smaller(float x, float y) => float.MinNative(x, y);
    private static float Larger(float x, float y) => float.MaxNative(x, y);

    /// <summary>Signed distance of p from the path at s: positive to the right of the direction of travel.</summary>
    public float Offset(Vector3 p, float s)
    {
        var q = PointAt(s);
        var d = DirectionAt(s);
        var right = new Vector3(-d.Z, 0, d.X);
        return Vector3.Dot(Flat(p) - q, right);
    }

    /// <summary>
    /// Sets the allowed speeds: at most <paramref name="cap"/> of the place, at most
    /// <paramref name="bendSpeed"/> of each bend's curvature (1/m), and reachable from every later limit by braking at
    /// <paramref name="braking"/> m/s²; the stop point is reached at <paramref name="stopSpeed"/>
    /// after slowing at no more than <paramref name="stopBraking"/> m/s².
    /// </summary>
    public void PlanSpeeds(Func<Vector3, float> cap, Func<float, float> bendSpeed, float braking, float stopSpeed, float stopBraking)
    {
        int n = _points.Length;
        for (int i = 0; i < n; i++)
        {
            float k = CurvatureAt(i);
            float bend = k > 1e-5f ? bendSpeed(k) : float.PositiveInfinity;
            _speed[i] = MathF.Min(cap(_points[i]), bend);
            float toStop = StopDistance - _distance[i];
            // The last stretch is taken gently, whatever the braking the rest of the way allows.
            _speed[i] = MathF.Min(_speed[i], toStop <= 0 ? stopSpeed : MathF.Sqrt(stopSpeed * stopSpeed + 2f * stopBraking * toStop));
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float d = _distance[i + 1] - _distance[i];
            float reach = MathF.Sqrt(_speed[i + 1] * _speed[i + 1] + 2f * braking * d);
            if (reach < _speed[i]) _speed[i] = reach;
        }
    }

    // Curvature (1/m) at a point from the turn of the direction over about four metres either side.
    private float CurvatureAt(int i)
    {
        int a = i, b = i;
        while (a > 0 && _distance[i] - _distance[a] < 4f) a--;
        while (b < _points.Length - 1 && _distance[b] - _distance[i] < 4f) b++;
        if (a == i || b == i)
        {
            if (a == i) a = Math.Max(0, i - 1);
            if (b == i) b = Math.Min(_points.Length - 1, i + 1);
            if (a == b || a == i || b == i) return 0f;
        }
        var d1 = _points[i] - _points[a];
        var d2 = _points[b] - _points[i];
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-4f || l2 < 1e-4f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(d1, d2) / (l1 * l2), -1f, 1f);
        return MathF.Acos(cos) / (0.5f * (l1 + l2));
    }

    private int SegmentAt(float s)
    {
        if (s <= 0) return 0;
        if (s >= _distance[^1]) return _points.Length - 2;
        int lo = 0, hi = _points.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distance[mid] <= s) lo = mid; else hi = mid;
        }
        return lo;
    }

    // The segment SegmentAt gives for s, walked to from a segment at or before it.
    private int SegmentFrom(int segment, float s)
    {
        int last = _points.Length - 2;
        int i = Math.Min(segment, last);
        while (i < last && _distance[i + 1] <= s) i++;
        return i;
    }

    internal static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
