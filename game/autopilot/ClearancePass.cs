using Coachline.Engine;
using Coachline.Game.Traffic;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Moves a planned line sideways where the coach would brush something solid: lamp posts,
/// boards, fence ends standing at or in the road, and what the front sweeps over in a turn.
/// For points a couple of metres apart it casts rays along both sides of the coach's body (as
/// it stands with its rear axle there, facing along the line) a little outside it; where one
/// side is blocked it tries the line further over to the other side, and the shifts found are
/// spread along the line so the coach eases across. Physics ray casts on the main thread, when
/// a plan is made; metres. The traffic's vehicles are looked through: they move on while the
/// line stays, and the autopilot keeps its distance from them as it drives.
/// </summary>
public static class ClearancePass
{
    /// <summary>Room kept between the body and anything solid beside it, metres.</summary>
    public const float Margin = 0.6f;

    /// <summary>Height of the rays above the ground: under signs and canopies, above kerbs.</summary>
    public const float RayHeight = 1.0f;

    public const float MaxShift = 1.5f;
    public const float ShiftStep = 0.5f;

    /// <summary>Metres of line over which a shift of one metre is eased in and out.</summary>
    public const float EaseLength = 15f;

    /// <summary>
    /// The line with its points moved clear where that is possible; points at and after
    /// <paramref name="keepFrom"/> stay where they are (the run-in to the bay is already clear).
    /// </summary>
    public static List<Vector3> Apply(PhysicsWorld physics, DrivenCoach coach, IReadOnlyList<Vector3> points, int keepFrom, int stride = 2)
    {
        int n = points.Count;
        var result = new List<Vector3>(points);
        keepFrom = Math.Clamp(keepFrom, 0, n - 1);
        if (physics == null || n < 3) return result;
        var shift = new float[n];
        bool any = false;
        for (int i = 0; i < keepFrom; i += Math.Max(1, stride))
        {
            var dir = Direction(points, i);
            var right = new Vector3(-dir.Z, 0, dir.X);
            if (Clear(physics, coach, points[i], dir, right, 0f)) continue;
            // The nearest shift, either way, that clears both sides.
            for (float s = ShiftStep; s <= MaxShift + 1e-3f; s += ShiftStep)
            {
                if (Clear(physics, coach, points[i], dir, right, s)) { shift[i] = s; any = true; break; }
                if (Clear(physics, coach, points[i], dir, right, -s)) { shift[i] = -s; any = true; break; }
            }
        }
        if (!any) return result;

        // Each shift holds for a few metres round its point and eases out along the line; where
        // two overlap the larger wins. Points are about a metre apart.
        var eased = new float[n];
        float hold = stride + 2f;
        for (int i = 0; i < n; i++)
        {
            if (shift[i] == 0f) continue;
            float size = MathF.Abs(shift[i]);
            int span = (int)MathF.Ceiling(hold + EaseLength * size);
            for (int k = Math.Max(0, i - span); k <= Math.Min(keepFrom - 1, i + span); k++)
            {
                float weight = Math.Clamp(1f - (MathF.Abs(k - i) - hold) / (EaseLength * size), 0f, 1f);
                float v = shift[i] * weight;
                if (MathF.Abs(v) > MathF.Abs(eased[k])) eased[k] = v;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (eased[i] == 0f) continue;
            var d = Direction(points, i);
            result[i] = points[i] + new Vector3(-d.Z, 0, d.X) * eased[i];
        }
        return result;
    }

    private static Vector3 Direction(IReadOnlyList<Vector3> points, int i)
    {
        var a = points[Math.Max(0, i - 1)];
        var b = points[Math.Min(points.Count - 1, i + 1)];
        var d = b - a;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(d.X, 0, d.Z)) : -Vector3.UnitZ;
    }

    // Rays along both sides of the body, just outside it, with the rear axle moved `offset` to the right.
    private static bool Clear(PhysicsWorld physics, DrivenCoach coach, Vector3 rearAxle, Vector3 dir, Vector3 right, float offset)
    {
        float length = coach.FrontReach + coach.RearReach;
        float side = coach.HalfWidth + Margin;
        var back = rearAxle + right * offset - dir * coach.RearReach + new Vector3(0, RayHeight, 0);
        var body = coach.Body;
        return !HitsFixed(physics, back - right * side, dir, length, body)
            && !HitsFixed(physics, back + right * side, dir, length, body);
    }

    // Whether the ray meets something that stays where it is, within length metres: a vehicle of
    // the traffic in the way is passed through to what stands behind it.
    private static bool HitsFixed(PhysicsWorld physics, Vector3 origin, Vector3 dir, float length, PhysicsBody ignore)
    {
        for (int k = 0; k < 16 && length > 0.05f; k++)
        {
            if (!physics.CastRay(origin, dir, length, out var hit, ignore)) return false;
            if (hit.Collider?.Object?.Get<TrafficVehicleContact>() == null) return true;
            // From inside a box the ray meets it at once: step on through it.
            float on = hit.Distance + 0.5f;
            origin += dir * on;
            length -= on;
        }
        return false;
    }
}
