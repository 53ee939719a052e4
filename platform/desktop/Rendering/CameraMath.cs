using System.Numerics;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// View and projection matrices in the System.Numerics row-vector convention with GL depth
/// (−1..1), the way raylib's shaders expect them once transposed.
/// </summary>
internal static class CameraMath
{
    /// <summary>Perspective projection: vertical field of view in degrees, near and far in metres.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        aspect = Math.Max(aspect, 1e-4f);
        float nf = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / nf, -1,
            0, 0, 2 * far * near / nf, 0);
    }

    /// <summary>View matrix of a camera at a position with a rotation (looking along its −Z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    /// <summary>
    /// Screen row (pixels from the viewport top) of the horizon for a view-projection matrix, or
    /// null when the camera looks straight up or down.
    /// </summary>
    public static float? HorizonRow(in Matrix4x4 viewProjection, Vector3 forward, float viewportHeight)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return null;
        flat = Vector3.Normalize(flat);
        // A point at infinity along the level forward direction.
        var clip = Vector4.Transform(new Vector4(flat, 0), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float ndcY = clip.Y / clip.W;
        return (1f - ndcY) * 0.5f * viewportHeight;
    }
}
