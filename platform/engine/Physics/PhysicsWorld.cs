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
public sealed partial class PhysicsWorld : IDisposable
{
    private World _world = null!; // made by CreateWorld on first use; every user makes sure of it first
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _movedColliders = new();
    private PhysicsBody? _writingBack;
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly TriggerTracker _triggers;
    private readonly ContactRecorder _contacts;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<StaticsNearby> _nearby = new();
    private PhysicsBody? _rayIgnore;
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

    /// <summary>Colliders without a rigid body that are in the Jitter2 world now.</summary>
    public int StaticColliderCount { get; private set; }

    internal World JitterWorld => _world;
    internal List<PhysicsBody> Bodies => _bodies;

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this || _disposed) return;
        c.World?.Unregister(c);
        c.World = this;
        c.Id = _nextId++;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.Watched = c.Object.Transform;
        c.Watched.Watch(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        c.Watched?.Unwatch(c);
        c.Watched = null;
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

    /// <summary>The collider's transform or one above it changed; looked at on the next full transform check.</summary>
    internal void MarkMoved(Collider c)
    {
        if (c.World != this || c.InMovedList || (_writingBack != null && c.Owner == _writingBack)) return;
        c.InMovedList = true;
        _movedColliders.Add(c);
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

    internal bool TryGetShape(ulong shapeId, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out ColliderShape shape) => _shapesById.TryGetValue(shapeId, out shape);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null!; // let go on dispose; nothing uses a disposed world
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.Shapes.Clear();
            rb.Attached.Clear();
            rb.World = null;
        }
        foreach (var c in _colliders)
        {
            c.Watched?.Unwatch(c);
            c.Watched = null;
            c.InMovedList = false;
            c.Shape = null;
            c.StaticBody = null;
            c.Owner = null;
            c.World = null;
        }
        foreach (var near in _nearby)
        {
            near.Drop();
            near.World = null;
        }
        _nearby.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _movedColliders.Clear();
        _shapesById.Clear();
        StaticColliderCount = 0;
    }

    /// <summary>
    /// Which shapes the broad phase keeps as potential pairs at all: never two shapes of one body,
    /// never a trigger (triggers are found by queries, not contacts) and never two static shapes,
    /// which can never touch in a way that matters; so the pair table holds only pairs with
    /// something that moves. Frozen bodies still pair, because they may be unfrozen in place.
    /// </summary>
    internal static bool FormsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        return bodyA == null || bodyB == null || bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static;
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
