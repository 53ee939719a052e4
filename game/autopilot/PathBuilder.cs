using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Turns a planned way into the line the coach drives: from where it stands, joining the lane a
/// little ahead, along the lane, and in the last stretch over into the bay's axis so that it
/// arrives straight and stops with its centre on the bay's centre. Corners are rounded to radii a
/// coach can take, and speeds are planned for the bends and the stop. Metres, m/s.
/// </summary>
public static class PathBuilder
{
    /// <summary>The run-in to the bay starts this far before its centre: the lay-by's length, no more, since lamps and trees stand at the kerb before it.</summary>
    public const float ApproachLength = 24f;

    /// <summary>By this distance before the centre the coach is on the axis.</summary>
    public const float OnAxisAt = 6f;

    /// <summary>The line goes on past the bay so that the steering always has a point ahead.</summary>
    public const float Overrun = 30f;

    public const float LateralAcceleration = 2.2f;
    public const float Braking = 1.8f;
    public const float ParkingBraking = 0.7f;
    public const float StopSpeed = 0.9f;

    /// <summary>The line for <paramref name="coach"/> from where it stands to the bay of <paramref name="target"/>.</summary>
    public static LanePath Build(IRoutePlanner planner, DrivenCoach coach, StopTarget target, float laneOffset = WorldLayout.LaneOffset)
    {
        var path = Build(planner, coach.Centre, coach.Forward, target, BendSpeeds(coach), laneOffset);
        // Clear of posts and walls up to the run-in, which the bay keeps free.
        int keepFrom = path.IndexAt(path.StopDistance - ApproachLength);
        var points = new List<Vector3>(path.Count);
        for (int i = 0; i < path.Count; i++) points.Add(path[i]);
        var cleared = ClearancePass.Apply(coach.Object.Scene?.Physics, coach, points, keepFrom);
        return Finish(planner, target, LanePath.FromPolyline(cleared), BendSpeeds(coach));
    }

    /// <summary>The speed (m/s) at which a coach takes a bend of a curvature (1/m): no more sideways pull than is comfortable, and slow enough for its steering, whose lock eases off with speed, to make the bend with some to spare.</summary>
    public static Func<float, float> BendSpeeds(DrivenCoach coach)
    {
        var setup = coach.Vehicle.Setup;
        float wheelbase = coach.Wheelbase;
        float maxLock = Math.Max(1f, setup.MaxSteerDegrees);
        float fadeKmh = Math.Max(1f, setup.SteerFadeSpeedKmh);
        float lost = Math.Clamp(1f - setup.HighSpeedSteerShare, 0f, 1f);
        return curvature =>
        {
            if (curvature < 1e-5f) return float.PositiveInfinity;
            float comfortable = MathF.Sqrt(LateralAcceleration / curvature);
            float needed = MathF.Atan(wheelbase * curvature) * 180f / MathF.PI * 1.1f;
            float steerable;
            if (needed >= maxLock) steerable = 1f;
            else if (lost < 1e-3f) steerable = float.PositiveInfinity;
            else steerable = Math.Max(1f, fadeKmh * (1f - needed / maxLock) / lost / 3.6f);
            return MathF.Min(comfortable, steerable);
        };
    }

    /// <summary>The line from a coach's centre and heading to the bay, with the bend speeds given; nothing checked against posts and walls.</summary>
    public static LanePath Build(IRoutePlanner planner, Vector3 centre, Vector3 forward, StopTarget target, Func<float, float> bendSpeed,
        float laneOffset = WorldLayout.LaneOffset)
    {
        var bay = target.Centre;
        var f = target.Forward;
        var lane = planner.Plan(centre, forward, bay, f, laneOffset);
        var points = new List<Vector3> { centre, centre + forward * 3f };

        // Join the lane ahead of the coach, further ahead the further off it the coach stands.
        var laneClean = Polyline.Clean(lane);
        if (laneClean.Count >= 2)
        {
            float s0 = NearestAlong(laneClean, centre, 80f, out float offset);
            float join = Math.Clamp(10f + 2.5f * offset, 12f, 35f);
            var joined = Polyline.At(laneClean, s0 + join, out int seg);
            if (s0 + join < Polyline.Length(laneClean) - 0.5f)
            {
                // Joining just short of a corner of the lane would leave the corner no room to be
                // rounded: the coach, standing close before a turn (backed off in a junction, say),
                // would be sent round it on a few metres' radius and swing wide across the corner.
                // It then goes straight on from where it stands to where it meets the road it turns
                // into, so that all the room there is goes to the turn (a coach backed off part way
                // round already faces some of the way out); when it does not face that road, it
                // heads for the corner.
                if (!TooCloseBeforeCorner(laneClean, seg, joined)) points.Add(joined);
                else if (MeetsRoadOut(laneClean, seg, centre, forward, out var meet))
                {
                    points[1] = meet;
                    seg++;
                }
                for (int i = seg + 1; i < laneClean.Count; i++) points.Add(laneClean[i]);
            }
        }

        // The run-in: drop what the lane does inside the approach corridor, then come in on the axis.
        float lateral = 0f;
        bool haveLateral = false;
        for (int i = points.Count - 1; i >= 2; i--)
        {
            var p = points[i];
            float along = target.Along(p), across = target.Across(p);
            if (along > -(ApproachLength + 4f) && MathF.Abs(across) < 15f && along < Overrun)
            {
                if (!haveLateral) { lateral = across; haveLateral = true; }
                points.RemoveAt(i);
            }
            else break;
        }
        var right = new Vector3(-f.Z, 0, f.X);
        var tail = new List<Vector3>();
        // Leave room after the corner into the bay's street before moving over to the axis.
        float mergeFrom = -ApproachLength;
        if (points.Count > 2) mergeFrom = Math.Max(mergeFrom, Math.Min(-OnAxisAt - 12f, target.Along(points[^1]) + 14f));
        float onAxis = Math.Min(-OnAxisAt * 0.6f, mergeFrom + 18f);
        if (haveLateral) tail.Add(bay + f * mergeFrom + right * lateral);
        tail.Add(bay + f * onAxis);
        tail.Add(bay);
        // A coach already in the run-in, facing the bay, starts from where it is.
        float coachAlong = target.Along(centre);
        bool inRunIn = IsInRunIn(target, centre, forward);
        foreach (var p in tail)
            if (!inRunIn || target.Along(p) > coachAlong + 4f) points.Add(p);
        points.Add(bay + f * Overrun);

        var rounded = Polyline.Round(points, kerbOnLeft: WorldLayout.DriveOnLeft);
        return Finish(planner, target, LanePath.FromPolyline(rounded), bendSpeed);
    }

    private static LanePath Finish(IRoutePlanner planner, StopTarget target, LanePath path, Func<float, float> bendSpeed)
    {
        path.StopDistance = StopDistanceOf(path, target.Centre);
        path.PlanSpeeds(planner.SpeedLimit, bendSpeed, Braking, StopSpeed, ParkingBraking);
        return path;
    }

    /// <summary>Whether a coach at <paramref name="centre"/> facing <paramref name="forward"/> is on the straight run-in to the bay.</summary>
    public static bool IsInRunIn(StopTarget target, Vector3 centre, Vector3 forward) =>
        target.Along(centre) > -(ApproachLength + 4f) && target.Along(centre) < Overrun &&
        MathF.Abs(target.Across(centre)) < 12f && Vector3.Dot(forward, target.Forward) > 0.7f;

    // The distance along the path at which it passes the bay's centre, looked for in its last part.
    private static float StopDistanceOf(LanePath path, Vector3 bay) =>
        path.Project(bay, path.Length - Overrun, back: 60f, ahead: 10f);

    // Whether a point on segment `seg` of a line lies closer before the corner that ends the
    // segment than that corner's arc starts at the least radius a coach turns on.
    private static bool TooCloseBeforeCorner(List<Vector3> line, int seg, Vector3 at)
    {
        if (seg + 2 >= line.Count) return false;
        var corner = line[seg + 1];
        var d1 = corner - line[seg];
        var d2 = line[seg + 2] - corner;
        if (d1.LengthSquared() < 1e-6f || d2.LengthSquared() < 1e-6f) return false;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2)), -1f, 1f));
        if (turn < 5f * MathF.PI / 180f || turn > MathF.PI * 0.97f) return false;
        float room = Math.Min(Polyline.MinTurnRadius, Polyline.MinKerbTurnRadius) * MathF.Tan(turn / 2f);
        return Vector3.Distance(at, corner) < room;
    }

    // Where a coach at `from` facing `forward`, driving straight on, meets the leg of the line
    // after the corner that ends segment `seg`: a little way along that leg, ahead of the coach.
    private static bool MeetsRoadOut(List<Vector3> line, int seg, Vector3 from, Vector3 forward, out Vector3 meet)
    {
        meet = default;
        if (seg + 2 >= line.Count) return false;
        var corner = line[seg + 1];
        var leg = line[seg + 2] - corner;
        float length = leg.Length();
        if (length < 1e-3f) return false;
        leg /= length;
        float denom = forward.X * leg.Z - forward.Z * leg.X;
        if (MathF.Abs(denom) < MathF.Sin(5f * MathF.PI / 180f)) return false;
        var w = corner - from;
        float ahead = (w.X * leg.Z - w.Z * leg.X) / denom;
        float along = (w.X * forward.Z - w.Z * forward.X) / denom;
        if (ahead < 3f || along < -0.5f || along > Math.Min(20f, length - 1f)) return false;
        meet = new Vector3(from.X + forward.X * ahead, 0, from.Z + forward.Z * ahead);
        return true;
    }

    // Distance along a polyline of its point nearest to p, looked for within its first `within` metres.
    private static float NearestAlong(List<Vector3> line, Vector3 p, float within, out float offset)
    {
        float best = float.MaxValue, bestS = 0, walked = 0;
        for (int i = 1; i < line.Count && walked <= within; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            float len = ab.Length();
            float t = len > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / (len * len), 0f, 1f) : 0f;
            float d = Vector3.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bestS = walked + t * len;
            }
            walked += len;
        }
        offset = best;
        return bestS;
    }
}
