using System.Numerics;

namespace Coachline.Engine;

/// <summary>Small vector and rotation helpers (degrees in, degrees out).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Moves from current towards target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Rotation whose forward (-Z) points along dir and whose up is near up.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(f, Vector3.UnitZ);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(f, Vector3.UnitX);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns: right, up, back (= -forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Yaw about Y, pitch about X, roll about Z, in degrees.</summary>
    public static Quaternion FromEulerDegrees(Vector3 yawPitchRoll) =>
        Quaternion.CreateFromYawPitchRoll(yawPitchRoll.X * Deg2Rad, yawPitchRoll.Y * Deg2Rad, yawPitchRoll.Z * Deg2Rad);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Inverse of FromEulerDegrees: (yaw, pitch, roll) in degrees.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Matches CreateFromYawPitchRoll: R = Rz(roll) * Rx(pitch) * Ry(yaw) applied as yaw first.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(yaw * Rad2Deg, pitch * Rad2Deg, roll * Rad2Deg);
    }

    /// <summary>Heading of a direction on the ground plane in degrees (0 = -Z, positive turns left).</summary>
    public static float HeadingDegrees(Vector3 dir) => MathF.Atan2(-dir.X, -dir.Z) * Rad2Deg;

    /// <summary>Whether p lies more than <paramref name="margin"/> outside the flat (x, z) box of the segment a..b: a cheap no before a distance to the segment.</summary>
    public static bool BesideFlatBox(Vector3 p, Vector3 a, Vector3 b, float margin) =>
        // Both ends beyond the margin on one side, which is the nearer end beyond it: the same
        // answer, NaN included, without MathF.Min and MathF.Max, whose care for NaN costs more here.
        (a.X - p.X > margin && b.X - p.X > margin) || (p.X - a.X > margin && p.X - b.X > margin) ||
        (a.Z - p.Z > margin && b.Z - p.Z > margin) || (p.Z - a.Z > margin && p.Z - b.Z > margin);
}
