using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

// Ray casts against the world and the filter that picks their targets.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Nearest solid collider hit by the ray within maxDistance (metres). Triggers are never hit;
    /// colliders of `ignore`'s body are skipped (a coach's wheels do not see their own coach), and
    /// only objects whose layer bit is set in layerMask count. Main thread, any phase.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (_disposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction)) return false;
        if (!float.IsFinite(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        direction /= len;
        Sync(_transformsChecked ? TransformCheck.None : TransformCheck.All);
        if (_world == null) return false;
        _rayIgnore = ignore;
        _rayMask = layerMask;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RayHit(shape.Collider, origin + direction * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Brings the physics world up to date with the transforms moved since it last looked, as a ray
    /// cast does before it looks: for a caller that skips a ray yet wants the world to be updated at
    /// the same moments as when it casts one. Main thread, any phase.
    /// </summary>
    public void CatchUp()
    {
        if (!_disposed) Sync(_transformsChecked ? TransformCheck.None : TransformCheck.All);
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        if (c.IsTrigger) return false;
        if (_rayIgnore != null && c.Owner == _rayIgnore) return false;
        return ((_rayMask >> (c.Object.Layer & 31)) & 1) != 0;
    }
}
