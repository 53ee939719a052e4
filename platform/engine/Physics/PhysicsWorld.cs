#nullable disable
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// The physics of one scene on a Jitter2 world, stepped by the loop on the fixed 0.02 s step on
/// the main thread (two substeps of 0.01 s inside). Before each step it picks up colliders and
/// bodies that were added, removed, switched on or off, or moved by code; after it, moving bodies
/// write their pose back to their transforms, and trigger and collision reports are worked out and
/// then delivered by <see cref="DispatchReports"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly TriggerTracker _triggers;
    private readonly ContactRecorder _contacts;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private PhysicsBody _rayIgnore;
    private int _rayMask;
    private bool _ownersDirty;
    private bool _transformsChecked;
    private int _nextId = 1;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _substeps = 2;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _triggers = new TriggerTracker(this);
        _contacts = new ContactRecorder(this);
        _rayFilter = AcceptRayTarget;
    }

    public Scene Scene { get; }

    /// <summary>Gravity in m/s² (world space).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Substeps inside each physics step (Jitter2 prefers steps of 1/60 s or less); at least 1.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 16);
            if (_world != null) _world.SubstepCount = _substeps;
        }
    }

    /// <summary>Rigid bodies that currently take part in the simulation.</summary>
    public int ActiveBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _bodies) if (rb.Body != null) n++;
            return n;
        }
    }

    internal World JitterWorld => _world;
    internal List<PhysicsBody> Bodies => _bodies;

    /// <summary>
    /// Nearest solid collider hit by the ray within maxDistance (metres). Triggers are never hit;
    /// colliders of `ignore`'s body are skipped (a coach's wheels do not see their own coach), and
    /// only objects whose layer bit is set in layerMask count. Main thread, any phase.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody ignore = null, int layerMask = ~0)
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

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        if (c.IsTrigger) return false;
        if (_rayIgnore != null && c.Owner == _rayIgnore) return false;
        return ((_rayMask >> (c.Object.Layer & 31)) & 1) != 0;
    }

    // ---- the step --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed || (_colliders.Count == 0 && _bodies.Count == 0)) return;
        // A ray cast earlier in this step has already looked at every collider; bodies are looked at
        // again because behaviours may have moved them since.
        Sync(_transformsChecked ? TransformCheck.BodiesOnly : TransformCheck.All);
        foreach (var rb in _bodies)
        {
            if (rb.Body == null) continue;
            var t = rb.Transform;
            rb.PreviousPosition = t.Position;
            rb.PreviousRotation = t.Rotation;
            if (rb.IsFrozen)
            {
                rb.Body.Velocity = default;
                rb.Body.AngularVelocity = default;
            }
            else
            {
                var f = rb._pendingForce.ToJ();
                var tq = rb._pendingTorque.ToJ();
                rb.Body.AddForce(f, true);
                rb.Body.Torque += tq;
            }
            rb._pendingForce = Vector3.Zero;
            rb._pendingTorque = Vector3.Zero;
        }

        _contacts.BeginStep();
        _world.Step(dt, false);

        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb.IsFrozen) continue;
            var rot = Quaternion.Normalize(rb.Body.Orientation.ToNumerics());
            var pos = rb.Body.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, rot);
            var t = rb.Transform;
            t.Rotation = rot;
            t.Position = pos;
            rb.SyncedVersion = t.Version;
            rb.RememberVelocity();
        }
        _triggers.Compute();
        _transformsChecked = false;
    }

    internal void DispatchReports()
    {
        if (_disposed) return;
        _triggers.Dispatch();
        _contacts.Dispatch();
    }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this || _disposed) return;
        c.World?.Unregister(c);
        c.World = this;
        c.Id = _nextId++;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        c.Generation++;
        int i = c.Index, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].Index = i;
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.World = null;
    }

    internal void Register(PhysicsBody rb)
    {
        if (rb.World == this || _disposed) return;
        rb.World?.Unregister(rb);
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        MarkBodyDirty(rb, ownersChanged: true);
    }

    internal void Unregister(PhysicsBody rb)
    {
        if (rb.World != this) return;
        DestroyBody(rb);
        foreach (var c in rb.Attached)
        {
            c.Owner = null;
            c.Shape = null;
            MarkDirty(c);
        }
        rb.Attached.Clear();
        int i = rb.Index, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        rb.Index = -1;
        rb.World = null;
        _ownersDirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.World != this || c.InDirtyList) return;
        c.InDirtyList = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty(PhysicsBody rb, bool ownersChanged = false)
    {
        if (rb.World != this) return;
        if (ownersChanged) _ownersDirty = true;
        if (rb.InDirtyList) return;
        rb.InDirtyList = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkMassDirty(PhysicsBody rb)
    {
        rb.MassDirty = true;
        MarkBodyDirty(rb);
    }

    internal bool TryGetShape(ulong shapeId, out ColliderShape shape) => _shapesById.TryGetValue(shapeId, out shape);

    // ---- keeping Jitter2 in step with the scene ----------------------------------------------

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
    }

    private void CheckMovedTransforms(bool colliders)
    {
        for (int i = 0; colliders && i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape == null || c.InDirtyList) continue;
            var t = c.Object.Transform;
            if (c.StaticBody != null)
            {
                int v = t.Version;
                if (v == c.SyncedVersion && t.Parent == c.SyncedParent) continue;
                if (t.Parent != c.SyncedParent && FindOwner(c) != null) { MarkDirty(c); continue; }
                var scale = t.LossyScale;
                if (scale != c.SyncedScale) { MarkDirty(c); continue; }
                c.StaticBody.Position = t.Position.ToJ();
                c.StaticBody.Orientation = t.Rotation.ToJ();
                c.SyncedVersion = v;
                c.SyncedParent = t.Parent;
            }
            else if (c.Owner != null)
            {
                int relative = t.Version - c.Owner.Transform.Version;
                if (relative == c.SyncedVersion && t.Parent == c.SyncedParent) continue;
                if (FindOwner(c) != c.Owner) MarkDirty(c);
                else MarkBodyDirty(c.Owner);
            }
        }
        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb.InDirtyList) continue;
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            PlaceBody(rb);
        }
    }

    private PhysicsBody FindOwner(Collider c)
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
            if (c.Shape != null) _shapesById.Remove(c.Shape.ShapeId);
            if (_world != null && !_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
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
        var shape = new ColliderShape(c, c.CreateShape(scale), (c.Center * scale).ToJ(), JMatrix.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapesById[shape.ShapeId] = shape;
        c.StaticBody = body;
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
        rb.Body.Orientation = rot.ToJ();
        rb.Body.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        rb.PreviousPosition = t.Position;
        rb.PreviousRotation = rot;
        rb.SyncedVersion = t.Version;
    }

    private void RebuildShapes(PhysicsBody rb)
    {
        var body = rb.Body;
        foreach (var s in rb.Shapes)
        {
            _shapesById.Remove(s.ShapeId);
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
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
            var shape = new ColliderShape(c, c.CreateShape(scale), centre.ToJ(), localRot.ToJMatrix());
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.Shapes.Clear();
            rb.Attached.Clear();
            rb.World = null;
        }
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.Owner = null;
            c.World = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _shapesById.Clear();
    }

    /// <summary>Triggers never become contacts, and frozen or static bodies do not collide with each other.</summary>
    private sealed class SolidPairsOnly : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
            return a.RigidBody?.MotionType == MotionType.Dynamic || b.RigidBody?.MotionType == MotionType.Dynamic;
        }
    }
}
