using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>Ground polyline helpers for the autopilot's plans (metres, y dropped).</summary>
public static class Polyline
{
    /// <summary>
    /// Smallest radius planned for a turn across the road (away from the kerb side): a coach turns
    /// its rear axle on about ten metres at full lock, but the lock eases off as it rolls, so the
    /// turn is planned wider to be taken at a walking pace and more. The wider the turn, the later
    /// along the new road the front swings out furthest: at this radius that is short of the first
    /// lamp post at the far kerb.
    /// </summary>
    public const float MinTurnRadius = 13f;

    /// <summary>Smallest radius planned for a turn towards the kerb side, where the corner is tight.</summary>
    public const float MinKerbTurnRadius = 13f;

    /// <summary>
    /// Rounds every corner with a circular arc. Each corner asks for the radius that keeps its arc
    /// within <paramref name="inset"/> metres of the corner, at least <see cref="MinTurnRadius"/>
    /// (<see cref="MinKerbTurnRadius"/> for turns towards the kerb, which is on the left when
    /// <paramref name="kerbOnLeft"/>) and at most <paramref name="maxRadius"/>; where two corners
    /// share a segment too short for both, each first gets what a coach needs at least and the
    /// rest is shared in proportion.
    /// </summary>
    public static List<Vector3> Round(IReadOnlyList<Vector3> points, bool kerbOnLeft = true, float inset = 2.5f, float maxRadius = 80f, float arcStepDegrees = 4f)
    {
        var pts = Clean(points);
        int n = pts.Count;
        if (n < 3) return pts;
        var theta = new float[n];
        var want = new float[n];
        var least = new float[n];
        var len = new float[n - 1];
        for (int i = 0; i + 1 < n; i++) len[i] = Vector3.Distance(pts[i], pts[i + 1]);
        for (int i = 1; i + 1 < n; i++)
        {
            var d1 = Vector3.Normalize(pts[i] - pts[i - 1]);
            var d2 = Vector3.Normalize(pts[i + 1] - pts[i]);
            float a = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f));
            if (a < 0.5f * MathF.PI / 180f || a > MathF.PI * 0.97f) continue;
            // A left turn has the cross product of the directions pointing up (y positive).
            bool turnsLeft = Vector3.Cross(d1, d2).Y > 0;
            float minimum = turnsLeft == kerbOnLeft ? MinKerbTurnRadius : MinTurnRadius;
            float sec = 1f / MathF.Cos(a / 2f);
            float radius = Math.Clamp(inset / Math.Max(1e-6f, sec - 1f), minimum, maxRadius);
            float tan = MathF.Tan(a / 2f);
            theta[i] = a;
            want[i] = radius * tan;
            least[i] = minimum * tan;
        }
        // What each end of each segment may use: the corner at its start (index j) and at its end (j + 1).
        var atStart = new float[n - 1];
        var atEnd = new float[n - 1];
        for (int j = 0; j + 1 < n; j++)
        {
            float a = want[j], b = want[j + 1];
            if (a + b <= len[j]) { atStart[j] = a; atEnd[j] = b; continue; }
            float la = least[j], lb = least[j + 1];
            if (la + lb >= len[j])
            {
                float k = (la + lb) > 0 ? len[j] / (la + lb) : 0f;
                atStart[j] = la * k;
                atEnd[j] = lb * k;
                continue;
            }
            float spare = len[j] - la - lb, extra = (a - la) + (b - lb);
            float share = extra > 0 ? spare / extra : 0f;
            atStart[j] = la + (a - la) * share;
            atEnd[j] = lb + (b - lb) * share;
        }

        var result = new List<Vector3>(n * 2) { pts[0] };
        for (int i = 1; i + 1 < n; i++)
        {
            var b = pts[i];
            if (theta[i] <= 0f)
            {
                result.Add(b);
                continue;
            }
            var d1 = Vector3.Normalize(b - pts[i - 1]);
            var d2 = Vector3.Normalize(pts[i + 1] - b);
            float t = MathF.Min(atEnd[i - 1], atStart[i]);
            float tan = MathF.Tan(theta[i] / 2f);
            if (t < 0.05f || tan < 1e-6f)
            {
                result.Add(b);
                continue;
            }
            float radius = t / tan;
            var t1 = b - d1 * t;
            var normal = d2 - d1 * Vector3.Dot(d1, d2);
            normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.Zero;
            var centre = t1 + normal * radius;
            int steps = Math.Max(1, (int)MathF.Ceiling(theta[i] * 180f / MathF.PI / arcStepDegrees));
            for (int k = 0; k <= steps; k++)
            {
                float phi = theta[i] * k / steps;
                result.Add(centre + radius * (-MathF.Cos(phi) * normal + MathF.Sin(phi) * d1));
            }
        }
        result.Add(pts[^1]);
        return Clean(result);
    }

    /// <summary>Drops heights and points closer than a few centimetres to the one before.</summary>
    public static List<Vector3> Clean(IReadOnlyList<Vector3> points)
    {
        var list = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            var q = new Vector3(p.X, 0, p.Z);
            if (list.Count > 0 && Vector3.DistanceSquared(list[^1], q) < 0.0025f) continue;
            list.Add(q);
        }
        return list;
    }

    /// <summary>Length of a polyline, metres.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        float sum = 0;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>The point at a distance along a polyline (clamped to its ends) and the index of the segment it lies on.</summary>
    public static Vector3 At(IReadOnlyList<Vector3> points, float s, out int segment)
    {
        segment = 0;
        if (points.Count == 1) return points[0];
        float walked = 0;
        for (int i = 1; i < points.Count; i++)
        {
            float len = Vector3.Distance(points[i - 1], points[i]);
            if (walked + len >= s)
            {
                segment = i - 1;
                float t = len > 1e-6f ? (s - walked) / len : 0f;
                return Vector3.Lerp(points[i - 1], points[i], Math.Clamp(t, 0f, 1f));
            }
            walked += len;
        }
        segment = points.Count - 2;
        return points[^1];
    }
}
