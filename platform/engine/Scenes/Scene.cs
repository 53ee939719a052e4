namespace Coachline.Engine;

/// <summary>
/// A tree of scene objects with its behaviours, scheduler, physics world and UI. Owned by the
/// runtime; everything here runs on the main thread.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    // The behaviours that have a frame step or a physics step of their own, in the same
    // order: most behaviours have only one of them, and a call to an empty one is still a call.
    private Behaviour[] _frameSnapshot = Array.Empty<Behaviour>();
    private Behaviour[] _physicsSnapshot = Array.Empty<Behaviour>();
    private bool _behavioursDirty;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _createQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public SceneLighting Lighting { get; } = new();
    /// <summary>What is live now of what the renderer draws, kept without walking the scene.</summary>
    public LiveComponents Live { get; } = new();
    /// <summary>The UI canvases of this scene, in drawing order.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>
    /// Meshes that renderers of the scene switch to during play (pooled vehicles' kinds and paints,
    /// walk frames): a host that draws readies them with the scene, so their first sight costs nothing.
    /// </summary>
    public List<Mesh> MeshesShownLater { get; } = new();

    /// <summary>True while the scene builder runs; OnCreate calls wait until it finishes.</summary>
    public bool Building { get; internal set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Creates an active object, optionally under a parent (local placement at the origin).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _objects.Add(o);
        Index(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private void Index(SceneObject o)
    {
        if (!_byName.TryGetValue(o.Name, out var list)) _byName[o.Name] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    /// <summary>First active object with that name, or null. Main thread; allocates nothing.</summary>
    public SceneObject? Find(string name)
    {
        if (name == null || !_byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && o.IsActiveInTree) return o;
        }
        return null;
    }

    /// <summary>Keeps the name index true when an object is renamed.</summary>
    internal void OnRenamed(SceneObject o, string oldName)
    {
        if (_byName.TryGetValue(oldName, out var list)) list.Remove(o);
        if (!o.IsDestroyed) Index(o);
    }

    /// <summary>First object with that name, active or not (tools and tests).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public List<SceneObject> FindAllIncludingInactive(string name) => _objects.Where(o => !o.IsDestroyed && o.Name == name).ToList();

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components) if (c is T t) yield return t;
        }
    }

    /// <summary>Marks an object (and its subtree) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene != this) { obj.Scene?.Destroy(obj); return; }
        if (_destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component from its object at the end of the frame (a behaviour gets OnDisabled and loses its delayed calls and routines).</summary>
    public void DestroyComponent(Component c)
    {
        if (c?.Object == null || c.Object.IsDestroyed) return;
        if (c.Object.Scene != this) { c.Object.Scene?.DestroyComponent(c); return; }
        if (_componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    private void DestroyComponentNow(Component c)
    {
        var o = c.Object;
        if (o == null || o.IsDestroyed || o.Scene != this || !o.Components.Contains(c)) return;
        if (c is Behaviour b)
        {
            if (b.Created && b.Enabled && o.IsActiveInTree) Runtime.Guard(b, nameof(Behaviour.OnDisabled), b.OnDisabled);
            _behaviours.Remove(b);
            _startQueue.Remove(b);
            _createQueue.Remove(b);
            b.InStartQueue = false;
            Scheduler.DropFor(b);
            _behavioursDirty = true;
        }
        c.OnDestroyedInternal();
        o.RemoveComponent(c);
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnAttached();
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        _behavioursDirty = true;
        if (!c.Object.IsActiveInTree) return;
        if (Building) { _createQueue.Add(b); return; }
        RunCreate(b);
        if (b.IsLive) { EnqueueStart(b); Runtime.Guard(b, nameof(Behaviour.OnEnabled), b.OnEnabled); }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        c.OnEnabledChangedInternal(enabled);
        if (c is not Behaviour b || !c.Object.IsActiveInTree || Building) return;
        if (enabled)
        {
            if (!b.Created) RunCreate(b);
            EnqueueStart(b);
            Runtime.Guard(b, nameof(Behaviour.OnEnabled), b.OnEnabled);
        }
        else Runtime.Guard(b, nameof(Behaviour.OnDisabled), b.OnDisabled);
    }

    // Snapshots of component lists for OnActiveChanged, reused (it may nest: a behaviour switched
    // on can switch on another object), so switching objects on and off allocates nothing.
    private readonly Stack<List<Component>> _snapshots = new();

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        if (!active) Scheduler.StopForObject(o);
        // A callback may add or remove components: walk a snapshot.
        var list = _snapshots.Count > 0 ? _snapshots.Pop() : new List<Component>();
        list.AddRange(o.Components);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.OnActiveInTreeChanged(active);
                if (c is not Behaviour b || Building) continue;
                if (active)
                {
                    if (!b.Created) RunCreate(b);
                    if (b.Enabled)
                    {
                        EnqueueStart(b);
                        Runtime.GuardEnabled(b);
                    }
                }
                else if (b.Enabled && b.Created) Runtime.GuardDisabled(b);
            }
        }
        finally
        {
            list.Clear();
            _snapshots.Push(list);
        }
    }

    private void RunCreate(Behaviour b)
    {
        if (b.Created) return;
        b.Created = true;
        Runtime.Guard(b, nameof(Behaviour.OnCreate), b.OnCreate);
    }

    private void EnqueueStart(Behaviour b)
    {
        if (b.Started || b.InStartQueue) return;
        b.InStartQueue = true;
        _startQueue.Add(b);
    }

    /// <summary>After the builder: OnCreate of every active behaviour in creation order, then OnEnabled.</summary>
    internal void FinishBuilding()
    {
        Building = false;
        // A copy: OnCreate may move objects to the survivors' scene or create new objects.
        var queue = _createQueue.ToArray();
        _createQueue.Clear();
        foreach (var b in queue)
        {
            if (b.Object.IsDestroyed || !b.Object.IsActiveInTree) continue;
            RunCreate(b);
        }
        foreach (var b in queue)
        {
            if (b.Object.IsDestroyed || !b.IsLive) continue;
            var owner = b.Object.Scene;
            owner.EnqueueStart(b);
            Runtime.Guard(b, nameof(Behaviour.OnEnabled), b.OnEnabled);
        }
    }

    /// <summary>OnStart of behaviours that are active and enabled and have not started yet.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.InStartQueue = false;
            if (b.Started || b.Object.IsDestroyed || !b.IsLive) continue;
            b.Started = true;
            Runtime.Guard(b, nameof(Behaviour.OnStart), b.OnStart);
        }
        _startQueue.Clear();
    }

    private void Snapshot()
    {
        if (!_behavioursDirty) return;
        _behaviours.RemoveAll(b => b.Object.IsDestroyed);
        _frameSnapshot = _behaviours.Where(b => BehaviourSteps.Of(b.GetType()).Frame).ToArray();
        _physicsSnapshot = _behaviours.Where(b => BehaviourSteps.Of(b.GetType()).Physics).ToArray();
        _behavioursDirty = false;
    }

    internal void RunPhysicsStep()
    {
        Snapshot();
        var list = _physicsSnapshot;
        var trace = Runtime.AllocationTrace;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsLive) continue;
            if (trace == null) { Runtime.GuardPhysics(b); continue; }
            long before = AllocationTrace.Now;
            Runtime.GuardPhysics(b);
            trace.Called(b, nameof(Behaviour.OnPhysicsStep), before);
        }
    }

    internal void RunFrame()
    {
        Snapshot();
        var list = _frameSnapshot;
        var trace = Runtime.AllocationTrace;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsLive) continue;
            if (trace == null) { Runtime.GuardFrame(b); continue; }
            long before = AllocationTrace.Now;
            Runtime.GuardFrame(b);
            trace.Called(b, nameof(Behaviour.OnFrame), before);
        }
    }

    /// <summary>Sends a trigger-stay report to every enabled behaviour on the object.</summary>
    public void SendTriggerStay(SceneObject target, Collider other) => Send(target, Report.Stay, other, null);

    public void SendTriggerExit(SceneObject target, Collider other) => Send(target, Report.Exit, other, null);

    public void SendCollision(SceneObject target, Collision collision) => Send(target, Report.Collision, null, collision);

    private enum Report { Stay, Exit, Collision }

    // Reports arrive every physics step, so they are delivered without closures; a callback may
    // add components, hence the index loop over the count at the start.
    private void Send(SceneObject target, Report kind, Collider? other, Collision? collision)
    {
        if (target.IsDestroyed || !target.IsActiveInTree) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Enabled || !b.Started) continue;
            if (Runtime.RethrowExceptions) { Deliver(b, kind, other, collision); continue; }
            try { Deliver(b, kind, other, collision); }
            catch (Exception e) { Runtime.Report(b, kind == Report.Stay ? nameof(Behaviour.OnTriggerStay) : kind == Report.Exit ? nameof(Behaviour.OnTriggerExit) : nameof(Behaviour.OnCollision), e); }
        }
    }

    private static void Deliver(Behaviour b, Report kind, Collider? other, Collision? collision)
    {
        switch (kind)
        {
            case Report.Stay: b.OnTriggerStay(other!); break;
            case Report.Exit: b.OnTriggerExit(other!); break;
            default: b.OnCollision(collision!); break;
        }
    }

    /// <summary>End of frame: destroys queued objects with their subtrees and drops their delayed calls.</summary>
    internal void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components) DestroyComponentNow(c);
        }
        if (_destroyQueue.Count == 0) return;
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var o in queue) DestroyNow(o);
        Scheduler.DropForDestroyed();
        _behavioursDirty = true;
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var ch in o.Transform.Children.ToArray()) DestroyNow(ch.Object);
        if (o.IsActiveInTree) o.IsActive = false;
        o.IsDestroyed = true;
        foreach (var c in o.Components) c.OnDestroyedInternal();
        o.Transform.DetachForDestroy();
        // An unloading scene lets go of its lists at the end, rather than of each object in turn
        // (every reader skips destroyed objects meanwhile).
        if (!_unloading)
        {
            _objects.Remove(o);
            if (_byName.TryGetValue(o.Name, out var list)) list.Remove(o);
        }
        _behavioursDirty = true;
    }

    private bool _unloading;

    /// <summary>Destroys everything (scene unload).</summary>
    internal void Unload()
    {
        var roots = _objects.ToArray();
        _unloading = true;
        try
        {
            foreach (var o in roots) if (o.Transform.Parent == null) DestroyNow(o);
        }
        finally
        {
            _unloading = false;
            _objects.RemoveAll(o => o.IsDestroyed);
            foreach (var list in _byName.Values) list.RemoveAll(o => o.IsDestroyed);
        }
        Scheduler.DropForDestroyed();
        Physics.Dispose();
    }

    /// <summary>Moves a root object and its subtree into another scene (objects that survive loads).</summary>
    internal void MoveTo(SceneObject root, Scene target)
    {
        if (root.Transform.Parent != null) root.Transform.SetParent(null, true);
        var all = new List<SceneObject>();
        Collect(root, all);
        var moved = new HashSet<SceneObject>(all);
        // Their delayed calls, routines and pending destruction go with them.
        Scheduler.MoveTo(target.Scheduler, moved);
        foreach (var o in all)
            if (_destroyQueue.Remove(o)) target._destroyQueue.Add(o);
        for (int i = _componentDestroyQueue.Count - 1; i >= 0; i--)
        {
            var c = _componentDestroyQueue[i];
            if (!moved.Contains(c.Object)) continue;
            _componentDestroyQueue.RemoveAt(i);
            target._componentDestroyQueue.Add(c);
        }
        foreach (var o in all)
        {
            _objects.Remove(o);
            if (_byName.TryGetValue(o.Name, out var l)) l.Remove(o);
            o.Scene = target;
            target._objects.Add(o);
            target.Index(o);
            foreach (var c in o.Components)
            {
                c.OnDetachedFromScene(this);
                if (c is Behaviour b)
                {
                    _behaviours.Remove(b);
                    _startQueue.Remove(b);
                    b.InStartQueue = false;
                    target._behaviours.Add(b);
                    if (!b.Started && b.IsLive) target.EnqueueStart(b);
                }
                c.OnAttached();
            }
        }
        _behavioursDirty = true;
        target._behavioursDirty = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var ch in o.Transform.Children) Collect(ch.Object, into);
    }
}
