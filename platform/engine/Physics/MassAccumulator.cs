using System.Numerics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// Sums the inertia of a body's solid colliders about the body origin (its centre of mass),
/// spreading the body's mass over them by volume.
/// </summary>
internal struct MassAccumulator
{
    private float _volume;
    private float _xx, _yy, _zz, _xy, _xz, _yz;

    /// <summary>One shape: its volume, inertia per unit mass in its own axes, its rotation and centre in the body frame.</summary>
    public void Add(float volume, Vector3 inertiaPerMass, Quaternion rotation, Vector3 centre)
    {
        if (!(volume > 0f) || !float.IsFinite(volume)) return;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Rows of m are the shape's axes in body space (row-vector convention): I = Σ_k d_k a_k a_kᵀ.
        Span<Vector3> axes = stackalloc Vector3[3];
        axes[0] = new Vector3(m.M11, m.M12, m.M13);
        axes[1] = new Vector3(m.M21, m.M22, m.M23);
        axes[2] = new Vector3(m.M31, m.M32, m.M33);
        Span<float> d = stackalloc float[3];
        d[0] = inertiaPerMass.X;
        d[1] = inertiaPerMass.Y;
        d[2] = inertiaPerMass.Z;
        float xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        for (int k = 0; k < 3; k++)
        {
            var a = axes[k];
            xx += d[k] * a.X * a.X; yy += d[k] * a.Y * a.Y; zz += d[k] * a.Z * a.Z;
            xy += d[k] * a.X * a.Y; xz += d[k] * a.X * a.Z; yz += d[k] * a.Y * a.Z;
        }
        // Parallel axes: |c|² E − c cᵀ.
        float c2 = centre.LengthSquared();
        xx += c2 - centre.X * centre.X; yy += c2 - centre.Y * centre.Y; zz += c2 - centre.Z * centre.Z;
        xy -= centre.X * centre.Y; xz -= centre.X * centre.Z; yz -= centre.Y * centre.Z;
        _volume += volume;
        _xx += volume * xx; _yy += volume * yy; _zz += volume * zz;
        _xy += volume * xy; _xz += volume * xz; _yz += volume * yz;
    }

    /// <summary>The inertia tensor (kg·m²) for the given mass; a body without solid shapes gets that of a 1 m ball.</summary>
    public readonly JSymmetricMatrix Tensor(float mass)
    {
        if (!(_volume > 0f)) return JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        float k = mass / _volume;
        const float floor = 1e-4f;
        return new JSymmetricMatrix(
            Math.Max(_xx * k, floor * mass), _xy * k, _xz * k,
            Math.Max(_yy * k, floor * mass), _yz * k,
            Math.Max(_zz * k, floor * mass));
    }
}
