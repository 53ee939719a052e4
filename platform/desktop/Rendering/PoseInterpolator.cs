using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Draws moving bodies between their last two physics poses, so 60 frames a second look smooth
/// over 50 physics steps a second: everything under a rigid body (its meshes, a camera riding
/// on it) is moved from the body's current pose to its interpolated one. Main thread.
/// </summary>
internal static class PoseInterpolator
{
    /// <summary>The world matrix (row-vector) to draw an object's transform with.</summary>
    public static Matrix4x4 WorldMatrix(Transform t, float alpha)
    {
        var world = t.LocalToWorld;
        var rb = t.Object.FindUpwards<PhysicsBody>();
        if (rb == null || !rb.IsLive) return world;
        return Delta(rb, alpha, out var d) ? world * d : world;
    }

    /// <summary>Position and rotation of a transform (a camera) after the same correction.</summary>
    public static void Pose(Transform t, float alpha, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        var rb = t.Object.FindUpwards<PhysicsBody>();
        if (rb == null || !rb.IsLive || !Delta(rb, alpha, out var d)) return;
        position = Vector3.Transform(position, d);
        var body = rb.Transform.Rotation;
        var turn = Quaternion.Concatenate(Quaternion.Inverse(body), rb.InterpolatedRotation(alpha));
        rotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, turn));
    }

    // World points relative to the body's current pose, re-placed at its interpolated pose.
    private static bool Delta(PhysicsBody rb, float alpha, out Matrix4x4 delta)
    {
        var curP = rb.Transform.Position;
        var curR = rb.Transform.Rotation;
        var p = rb.InterpolatedPosition(alpha);
        var r = rb.InterpolatedRotation(alpha);
        if (p == curP && r == curR)
        {
            delta = Matrix4x4.Identity;
            return false;
        }
        delta = Matrix4x4.CreateTranslation(-curP)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Concatenate(Quaternion.Inverse(curR), r))
            * Matrix4x4.CreateTranslation(p);
        return true;
    }
}
