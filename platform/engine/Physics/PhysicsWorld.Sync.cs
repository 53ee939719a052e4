using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

// Keeping Jitter2 in step with the scene: colliders and bodies that were added, removed, switched or moved.
public sealed partial class PhysicsWorld
{
    internal enum TransformCheck { None, BodiesOnly, All }

    /// <summary>Brings the Jitter2 world up to date; transforms are compared only when asked.</summary>
    internal void Sync(TransformCheck check)
    {
        if (_disposed) return;
        if (_world == null)
        {
            if (_colliders.Count == 0 && _bodies.Count == 0) return;
            CreateWorld();
        }
        if (_ownersDirty)
        {
            _ownersDirty = false;
            foreach (var c in _colliders)
                if (c.IsLive && FindOwner(c) != c.Owner) MarkDirty(c);
        }
        if (check != TransformCheck.None)
        {
            CheckMovedTransforms(check == TransformCheck.All);
            _transformsChecked = true;
        }
        for (int i = 0; i < _dirtyColliders.Count; i++) Rebuild(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++) Rebuild(_dirtyBodies[i]);
        _dirtyBodies.Clear();
    }

    /// <summary>Puts what a scene load built into Jitter2 at once (the load's time, not the first step's).</summary>
    internal void Prepare() => Sync(TransformCheck.None);

    private void CreateWorld()
    {
        // Static colliders must be allowed to sleep, or Jitter2 steps every one of them; moving
        // bodies are kept awake one by one (CreateBody), so nothing a behaviour pushes ever dozes off.
        _world = new World
        {
            AllowDeactivation = true,
            SubstepCount = _substeps,
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = new SolidPairsOnly(),
        };
        var tree = _world.DynamicTree;
        tree.Filter = FormsPair;
        tree.EnableAutomaticOptimization = false;
        PairTable.Fit(tree, PairTable.SmallSlots);
    }

    // Colliders are looked at only when their transforms told us they changed, so a step costs
    // what moved rather than what exists; bodies are few and are compared every time.
    private void CheckMovedTransforms(bool colliders)
    {
        if (colliders) CollidersLookedAt = _movedColliders.Count;
        if (colliders && _movedColliders.Count > 0)
        {
            // In registration order, so rebuilds happen in the order a full scan would find them.
            if (_movedColliders.Count > 1) _movedColliders.Sort(ByIndex);
            for (int i = 0; i < _movedColliders.Count; i++)
            {
                var c = _movedColliders[i];
                c.InMovedList = false;
                if (c.World == this) CheckMoved(c);
            }
            _movedColliders.Clear();
        }
        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb.InDirtyList) continue;
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            PlaceBody(rb);
        }
    }

    /// <summary>Colliders the last full transform check looked at: those whose transforms changed.</summary>
    internal int CollidersLookedAt { get; private set; }

    private static readonly Comparison<Collider> ByIndex = (a, b) => a.Index.CompareTo(b.Index);

    private void CheckMoved(Collider c)
    {
        if (c.Shape == null || c.InDirtyList) return;
        var t = c.Object.Transform;
        if (c.StaticBody != null)
        {
            int v = t.Version;
            if (v == c.SyncedVersion && t.Parent == c.SyncedParent) return;
            if (t.Parent != c.SyncedParent && FindOwner(c) != null) { MarkDirty(c); return; }
            var scale = t.LossyScale;
            if (scale != c.SyncedScale) { MarkDirty(c); return; }
            MoveStatic(c, t.Position.ToJ(), t.Rotation.ToJ());
            c.SyncedVersion = v;
            c.SyncedParent = t.Parent;
        }
        else if (c.Owner != null)
        {
            int relative = t.Version - c.Owner.Transform.Version;
            if (relative == c.SyncedVersion && t.Parent == c.SyncedParent) return;
            if (FindOwner(c) != c.Owner) MarkDirty(c);
            else MarkBodyDirty(c.Owner);
        }
    }

    // Each of Jitter2's pose setters takes the shape out of the tree and puts it back in; a static
    // body that both moved and turned is put back once (the turn goes straight into the body's
    // data, the move then refits it), and one that ended where it was is left alone.
    private void MoveStatic(Collider c, JVector position, JQuaternion orientation)
    {
        var body = c.StaticBody!;
        ref var data = ref body.Data;
        bool turned = data.Orientation != orientation;
        if (!turned && data.Position == position) return;
        var before = c.Shape!.WorldBoundingBox;
        if (turned) data.Orientation = orientation;
        body.Position = position;
        if (_nearby.Count > 0) StaticMoved(c.Shape, before);
    }

    private PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Object.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.Get<PhysicsBody>();
            if (rb != null && rb.World == this) return rb;
        }
        return null;
    }

    private void Rebuild(Collider c)
    {
        c.InDirtyList = false;
        if (c.World != this) return;
        Detach(c);
        if (!c.IsLive) return;
        var owner = FindOwner(c);
        if (owner == null)
        {
            CreateStatic(c);
            return;
        }
        c.Owner = owner;
        owner.Attached.Add(c);
        MarkBodyDirty(owner);
    }

    /// <summary>Takes the collider out of Jitter2; a body it belonged to rebuilds its shapes.</summary>
    private void Detach(Collider c)
    {
        if (c.StaticBody != null)
        {
            if (c.Shape != null)
            {
                _shapesById.Remove(c.Shape.ShapeId);
                for (int i = 0; i < _nearby.Count; i++) _nearby[i].Leaving(c.Shape);
            }
            if (_world != null && !_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
            StaticColliderCount--;
            c.Shape = null;
        }
        if (c.Owner != null)
        {
            c.Owner.Attached.Remove(c);
            MarkBodyDirty(c.Owner);
            c.Owner = null;
            c.Shape = null;
        }
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Object.Transform;
        var scale = t.LossyScale;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Friction = c.Friction;
        var shape = new ColliderShape(c, c.CreateShape(scale), (c.Center * scale).ToJ(), JMatrix.Identity, body);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // Asleep from the start: a static never moves, and Jitter2 would otherwise put every one
        // made by a load to sleep in the same step a second later, growing its own lists by some
        // tens of kilobytes in the middle of play.
        _world.ForceSleepIsland(body.Island);
        _shapesById[shape.ShapeId] = shape;
        if (_nearby.Count > 0) StaticAppeared(shape);
        c.StaticBody = body;
        StaticColliderCount++;
        c.Shape = shape;
        c.SyncedVersion = t.Version;
        c.SyncedParent = t.Parent;
        c.SyncedScale = scale;
    }

    private void Rebuild(PhysicsBody rb)
    {
        rb.InDirtyList = false;
        if (rb.World != this) return;
        bool live = rb.Object != null && !rb.Object.IsDestroyed && rb.Object.IsActiveInTree;
        if (!live)
        {
            DestroyBody(rb);
            return;
        }
        if (rb.Body == null) CreateBody(rb);
        RebuildShapes(rb);
        PlaceBody(rb);
    }

    private void CreateBody(PhysicsBody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsFrozen ? MotionType.Kinematic : MotionType.Dynamic;
        body.DeactivationThreshold = (0f, 0f);
        rb.Body = body;
        rb.ApplyDamping();
        body.BeginCollide += _contacts.OnBeginCollide;
        rb.PreviousPosition = rb.Transform.Position;
        rb.PreviousRotation = rb.Transform.Rotation;
        if (!rb.IsFrozen)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    private void DestroyBody(PhysicsBody rb)
    {
        if (rb.Body == null) return;
        rb.RememberVelocity();
        foreach (var s in rb.Shapes) _shapesById.Remove(s.ShapeId);
        rb.Shapes.Clear();
        foreach (var c in rb.Attached) c.Shape = null;
        rb.Body.BeginCollide -= _contacts.OnBeginCollide;
        if (_world != null && !_disposed) _world.Remove(rb.Body);
        rb.Body = null;
    }

    /// <summary>Puts the body where its transform says, centre of mass included.</summary>
    private void PlaceBody(PhysicsBody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.Body!.Orientation = rot.ToJ();
        rb.Body.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        rb.PreviousPosition = t.Position;
        rb.PreviousRotation = rot;
        rb.SyncedVersion = t.Version;
    }

    private void RebuildShapes(PhysicsBody rb)
    {
        var body = rb.Body!;
        foreach (var s in rb.Shapes)
        {
            _shapesById.Remove(s.ShapeId);
            if (s.InTree) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        rb.Shapes.Clear();

        var bt = rb.Transform;
        var bodyRot = bt.Rotation;
        var inverseRot = Quaternion.Inverse(bodyRot);
        var bodyOrigin = bt.Position + Vector3.Transform(rb.CenterOfMass, bodyRot);
        var inertia = new MassAccumulator();
        float friction = -1f;
        foreach (var c in rb.Attached)
        {
            var ct = c.Object.Transform;
            var scale = ct.LossyScale;
            var localRot = Quaternion.Normalize(inverseRot * ct.Rotation);
            var centre = Vector3.Transform(Vector3.Transform(c.Center * scale, ct.Rotation) + ct.Position - bodyOrigin, inverseRot);
            var shape = new ColliderShape(c, c.CreateShape(scale), centre.ToJ(), localRot.ToJMatrix(), body);
            // A trigger on a moving body never makes a contact and no ray hits it; the trigger
            // tracker places it from the body's pose. Kept out of Jitter2, it costs the tree no
            // box to refresh and no leaf to move each step.
            if (!c.IsTrigger) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapesById[shape.ShapeId] = shape;
            rb.Shapes.Add(shape);
            c.Shape = shape;
            c.SyncedVersion = ct.Version - bt.Version;
            c.SyncedParent = ct.Parent;
            c.SyncedScale = scale;
            if (!c.IsTrigger)
            {
                var (volume, perMass) = c.MassProperties(scale);
                inertia.Add(volume, perMass, localRot, centre);
                if (friction < 0) friction = c.Friction;
            }
        }
        body.Friction = friction < 0 ? 0.8f : friction;
        var tensor = inertia.Tensor(rb.Mass);
        body.SetMassInertia(tensor, rb.Mass, false);
        rb.MassDirty = false;
    }
}
