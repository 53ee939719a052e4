using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

// Ray casts against the world and the filter that picks their targets.
public sealed partial class PhysicsWorld
{
    // A ray worth casting: finite, with some length, in a live world brought up to date. The
    // direction comes back of unit length.
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_world))]
    private bool BeginRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (_disposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction)) return false;
        if (!float.IsFinite(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        direction /= len;
        Sync(_transformsChecked ? TransformCheck.None : TransformCheck.All);
        return _world != null;
    }

    /// <summary>
    /// Nearest solid collider hit by the ray within maxDistance (metres). Triggers are never hit;
    /// colliders of `ignore`'s body are skipped (a coach's wheels do not see their own coach), and
    /// only objects whose layer bit is set in layerMask count. Main thread, any phase.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (!BeginRay(origin, ref direction, maxDistance)) return false;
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
    /// The same ray as <see cref="CastRay(Vector3, Vector3, float, out RayHit, PhysicsBody?, int)"/>,
    /// tried against what the neighbourhood holds around it (gathered again when the ray reaches
    /// beyond it) and the moving bodies, for rays cast in one place step after step. Main thread, any phase.
    /// </summary>
    public bool CastRay(RayNeighbourhood near, Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (near == null) return CastRay(origin, direction, maxDistance, out hit, ignore, layerMask);
        if (!BeginRay(origin, ref direction, maxDistance)) return false;
        Watch(near.Statics);
        var o = origin.ToJ();
        var d = direction.ToJ();
        near.Cover(_world.DynamicTree, o, o + d * maxDistance);
        float best = maxDistance;
        ColliderShape? shape = null;
        JVector normal = default;
        near.Nearest(o, d, layerMask, ref best, ref shape, ref normal);
        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb == ignore) continue;
            var shapes = rb.Shapes;
            for (int i = 0; i < shapes.Count; i++)
                if (RayNeighbourhood.Try(shapes[i], o, d, layerMask, ref best, ref normal)) shape = shapes[i];
        }
        if (shape == null) return false;
        hit = new RayHit(shape.Collider, origin + direction * best, normal.ToNumerics(), best);
        return true;
    }

    /// <summary>Has the world tell these gathered colliders of every change to the static ones (once per world).</summary>
    internal void Watch(StaticsNearby nearby)
    {
        if (nearby.World == this) return;
        nearby.World?._nearby.Remove(nearby);
        nearby.World = this;
        nearby.Drop();
        _nearby.Add(nearby);
    }

    private void StaticAppeared(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        for (int i = 0; i < _nearby.Count; i++) _nearby[i].Appeared(shape, box);
    }

    private void StaticMoved(ColliderShape shape, in JBoundingBox before)
    {
        var after = shape.WorldBoundingBox;
        for (int i = 0; i < _nearby.Count; i++) _nearby[i].Moved(shape, before, after);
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

    /// <summary>
    /// Puts a collider that code has just moved where its transform says at once, for a ray cast
    /// straight after, instead of when the world next looks at what moved (the next physics step,
    /// or a ray cast before it). Main thread, any phase.
    /// </summary>
    public void PlaceNow(Collider collider)
    {
        if (_disposed || collider == null || collider.World != this) return;
        Sync(TransformCheck.None);
        CheckMoved(collider);
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        return (_rayIgnore == null || c.Owner != _rayIgnore) && Hittable(c, _rayMask);
    }

    /// <summary>Whether a ray with this layer mask can hit the collider: never a trigger, only a layer in the mask.</summary>
    internal static bool Hittable(Collider c, int layerMask) => !c.IsTrigger && ((layerMask >> (c.Object.Layer & 31)) & 1) != 0;
}
