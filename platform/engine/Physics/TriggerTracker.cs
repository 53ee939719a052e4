using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// Works out which (trigger, collider) pairs overlap after each step and delivers the stay and
/// exit reports. A pair counts only when one side belongs to a rigid body (dynamic or frozen);
/// trigger-with-trigger pairs count; colliders of one body never pair with each other. A pair
/// whose collider was switched off or deactivated since it was seen ends without an exit report.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public Collider Trigger, Other;
        public int TriggerGeneration, OtherGeneration;
        public long Key;
    }

    private readonly PhysicsWorld _world;
    private List<Pair> _current = new();
    private List<Pair> _previous = new();
    private HashSet<long> _currentKeys = new();
    private HashSet<long> _previousKeys = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private JBoundingBox[] _boxes = new JBoundingBox[16];
    private int[] _firstBox = new int[8];
    // The static colliders round each body (by its place in the world's list), gathered with a
    // margin so that a body driving on is covered for a while, in the tree's own order.
    private StaticsNearby[] _nearby = Array.Empty<StaticsNearby>();
    private const float NearbyMargin = 3f;

    public TriggerTracker(PhysicsWorld world) => _world = world;

    /// <summary>Pairs found by the last step (tests and tools).</summary>
    public int PairCount => _current.Count;

    /// <summary>After the world step: the overlapping pairs at the new poses.</summary>
    public void Compute()
    {
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();
        var jw = _world.JitterWorld;
        if (jw == null) return;
        var bodies = _world.Bodies;
        // Every body's shape boxes once for the step: each body's pairs with the bodies after it
        // look at theirs again and again.
        if (_firstBox.Length < bodies.Count + 1) _firstBox = new int[bodies.Count * 2 + 1];
        int boxCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            _firstBox[i] = boxCount;
            if (bodies[i].Body != null) boxCount += bodies[i].Shapes.Count;
        }
        _firstBox[bodies.Count] = boxCount;
        if (_boxes.Length < boxCount) _boxes = new JBoundingBox[boxCount * 2];
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body == null) continue;
            var shapes = bodies[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) BoundsOf(shapes[k], out _boxes[_firstBox[i] + k]);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null) continue;
            // One tree query for the whole body; each shape then keeps the candidates its own box
            // touches, which are the ones (in the same order) a query of its own would have found.
            var shapes = rb.Shapes;
            int first = _firstBox[i];
            var all = JBoundingBox.SmallBox;
            bool any = false;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (shapes[k].Collider.Shape != shapes[k]) continue;
                all = any ? JBoundingBox.CreateMerged(all, _boxes[first + k]) : _boxes[first + k];
                any = true;
            }
            if (!any) continue;
            // What a query of the tree for the whole body would find, in its order, of the statics.
            var nearby = NearbyFor(i);
            if (!nearby.Covers(all))
            {
                var margin = new JVector(NearbyMargin);
                nearby.Gather(jw.DynamicTree, new JBoundingBox(all.Min - margin, all.Max + margin));
            }
            _candidates.Clear();
            var held = nearby.Items;
            for (int n = 0; n < held.Count; n++)
                if (!JBoundingBox.Disjoint(held[n].WorldBoundingBox, all)) _candidates.Add(held[n]);
            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                var x = shape.Collider;
                if (x.Shape != shape) continue;
                ref var box = ref _boxes[first + k];
                foreach (var proxy in _candidates)
                {
                    var other = (ColliderShape)proxy;
                    if (!x.IsTrigger && !other.Collider.IsTrigger) continue;
                    if (JBoundingBox.Disjoint(proxy.WorldBoundingBox, box)) continue;
                    if (Overlap(shape, other)) Add(x, other.Collider);
                }
                for (int j = i + 1; j < bodies.Count; j++)
                {
                    var rb2 = bodies[j];
                    if (rb2.Body == null) continue;
                    var shapes2 = rb2.Shapes;
                    for (int m = 0; m < shapes2.Count; m++)
                    {
                        var shape2 = shapes2[m];
                        var y = shape2.Collider;
                        if (y.Shape != shape2 || (!x.IsTrigger && !y.IsTrigger)) continue;
                        if (JBoundingBox.Disjoint(box, _boxes[_firstBox[j] + m])) continue;
                        if (Overlap(shape, shape2)) Add(x, y);
                    }
                }
            }
        }
    }

    private StaticsNearby NearbyFor(int body)
    {
        if (_nearby.Length <= body) Array.Resize(ref _nearby, body * 2 + 2);
        var nearby = _nearby[body] ??= new StaticsNearby(solidOnly: false, keepsOrder: true);
        _world.Watch(nearby);
        return nearby;
    }

    private static void BoundsOf(ColliderShape shape, out JBoundingBox box)
    {
        var body = shape.Carrier;
        var orientation = body.Orientation;
        var position = body.Position;
        shape.CalculateBoundingBox(orientation, position, out box);
    }

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.Carrier;
        var bb = b.Carrier;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void Add(Collider a, Collider b)
    {
        Collider trigger, other;
        if (a.IsTrigger && b.IsTrigger) (trigger, other) = a.Id < b.Id ? (a, b) : (b, a);
        else (trigger, other) = a.IsTrigger ? (a, b) : (b, a);
        long key = ((long)trigger.Id << 32) | (uint)other.Id;
        if (!_currentKeys.Add(key)) return;
        _current.Add(new Pair
        {
            Trigger = trigger,
            Other = other,
            TriggerGeneration = trigger.Generation,
            OtherGeneration = other.Generation,
            Key = key,
        });
    }

    private bool Alive(Collider c, int generation) =>
        c.World == _world && c.Generation == generation && c.IsLive;

    private bool Alive(in Pair p) => Alive(p.Trigger, p.TriggerGeneration) && Alive(p.Other, p.OtherGeneration);

    /// <summary>Stay reports for this step's pairs, then exit reports for pairs that ended by moving apart.</summary>
    public void Dispatch()
    {
        var scene = _world.Scene;
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            Deliver(scene, p, stay: true);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (_currentKeys.Contains(p.Key)) continue;
            Deliver(scene, p, stay: false);
        }
        // Exits are reported once: what ended now is forgotten.
        _previous.Clear();
        _previousKeys.Clear();
    }

    // T's side hears about C and C's side about T; so do the objects holding their rigid bodies.
    private void Deliver(Scene scene, in Pair p, bool stay)
    {
        var t = p.Trigger;
        var c = p.Other;
        if (!Alive(p)) return;
        Send(scene, t.Object, c, stay);
        if (!Alive(p)) return;
        Send(scene, c.Object, t, stay);
        var cBody = c.Owner;
        if (cBody != null && cBody.Object != c.Object && Alive(p)) Send(scene, cBody.Object, t, stay);
        var tBody = t.Owner;
        if (tBody != null && tBody.Object != t.Object && Alive(p)) Send(scene, tBody.Object, c, stay);
    }

    private static void Send(Scene scene, SceneObject target, Collider other, bool stay)
    {
        if (stay) scene.SendTriggerStay(target, other);
        else scene.SendTriggerExit(target, other);
    }
}
