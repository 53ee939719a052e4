using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>
/// Delayed calls by method name and step-wise routines of one scene, on scaled game time.
/// Pausing the game (without touching the time scale) does not stop them; time scale 0 holds
/// delayed calls and timed waits. Main thread only; with nothing pending a frame allocates nothing.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Game time is a sum of float frame times, so a due time made from it can miss the frame it
    /// belongs to by a rounding error; anything this close (seconds) counts as due.
    /// </summary>
    internal const double DueTolerance = 1e-6;

    private struct Pending
    {
        public Behaviour Target;
        public string Name;
        public Action Call;
        public double Due;
        public long Seq;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _routineScratch = new();
    private readonly Scene _scene;
    private long _seq;

    internal Scheduler(Scene scene) => _scene = scene;

    /// <summary>Delayed calls waiting to run.</summary>
    public int PendingCalls => _pending.Count;

    /// <summary>Routines not yet done.</summary>
    public int RunningRoutines => _routines.Count;

    private Clock Clock => _scene.Runtime.Clock;

    internal void Invoke(Behaviour target, string name, float seconds)
    {
        var mi = Resolve(target.GetType(), name);
        if (mi == null)
        {
            Log.Line($"Invoke: {target.GetType().Name} has no method {name}");
            return;
        }
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, mi);
        _pending.Add(new Pending { Target = target, Name = name, Call = call, Due = Clock.Time + seconds, Seq = _seq++ });
    }

    // Every type in a behaviour's chain is a behaviour type, whose methods the annotation on
    // Behaviour keeps, so walking to the base types is safe when trimmed.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "base types of a behaviour are behaviour types")]
    private static MethodInfo? Resolve([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type t, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, name), out var mi)) return mi;
            for (var ty = t; ty != null && mi == null; ty = ty.BaseType)
                mi = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            MethodCache[(t, name)] = mi;
            return mi;
        }
    }

    internal void CancelInvoke(Behaviour target, string? name)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target == target && (name == null || _pending[i].Name == name)) _pending.RemoveAt(i);
    }

    internal bool IsInvoking(Behaviour target, string name)
    {
        foreach (var p in _pending) if (p.Target == target && (name == null || p.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every delayed call that is due, in due order (ties in the order made); calls made meanwhile wait for the next frame.</summary>
    internal void RunDue(double now)
    {
        if (_pending.Count == 0) return;
        long seqLimit = _seq;
        double limit = now + DueTolerance;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due <= limit && p.Seq < seqLimit && (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Seq < _pending[best].Seq)))
                    best = i;
            }
            if (best < 0) break;
            var call = _pending[best];
            _pending.RemoveAt(best);
            if (call.Target.Object == null || call.Target.Object.IsDestroyed) continue;
            _scene.Runtime.Guard(call.Target, call.Name, call.Call);
        }
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (owner.Object == null || owner.Object.IsDestroyed || !owner.Object.IsActiveInTree)
        {
            // Routines belong to active objects: deactivation stops them, so one started on an
            // inactive object would otherwise run unowned.
            Log.Line($"StartRoutine: {owner.GetType().Name} on {owner.Object?.Name} is inactive; routine not started");
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Advance(r, Clock.Time, Clock.FrameCount);
        if (r.IsDone) _routines.Remove(r);
        return r;
    }

    internal void StopRoutine(Routine r)
    {
        if (r == null) return;
        r.IsDone = true;
        _routines.Remove(r);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner != owner) continue;
            _routines[i].IsDone = true;
            _routines.RemoveAt(i);
        }
    }

    /// <summary>Routines stop when their owner's object is deactivated or destroyed.</summary>
    internal void StopForObject(SceneObject obj)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner.Object != obj) continue;
            _routines[i].IsDone = true;
            _routines.RemoveAt(i);
        }
    }

    /// <summary>Drops the delayed calls and routines of destroyed objects (a routine waiting on one goes on).</summary>
    internal void DropForDestroyed()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var o = _pending[i].Target.Object;
            if (o == null || o.IsDestroyed) _pending.RemoveAt(i);
        }
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var o = _routines[i].Owner.Object;
            if (o != null && !o.IsDestroyed) continue;
            _routines[i].IsDone = true;
            _routines.RemoveAt(i);
        }
    }

    /// <summary>Drops everything one behaviour scheduled (the behaviour was destroyed on its own).</summary>
    internal void DropFor(Behaviour b)
    {
        CancelInvoke(b, null);
        StopAll(b);
    }

    /// <summary>Hands the delayed calls and routines of the given objects to another scene's scheduler, due times kept.</summary>
    internal void MoveTo(Scheduler target, HashSet<SceneObject> objects)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!objects.Contains(p.Target.Object)) continue;
            p.Seq = target._seq++;
            target._pending.Add(p);
            _pending.RemoveAt(i--);
        }
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!objects.Contains(r.Owner.Object)) continue;
            target._routines.Add(r);
            _routines.RemoveAt(i--);
        }
    }

    internal void ResumeRoutines(double now, int frame)
    {
        if (_routines.Count == 0) return;
        _routineScratch.Clear();
        _routineScratch.AddRange(_routines);
        double limit = now + DueTolerance;
        for (int i = 0; i < _routineScratch.Count; i++)
        {
            var r = _routineScratch[i];
            if (r.IsDone || r.WaitFrame >= frame) continue;
            if (r.WaitingFor != null) { if (!r.WaitingFor.IsDone) continue; }
            else if (r.ResumeAt > limit) continue;
            Advance(r, now, frame);
        }
        _routineScratch.Clear();
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].IsDone) _routines.RemoveAt(i);
    }

    private void Advance(Routine r, double now, int frame)
    {
        r.WaitingFor = null;
        r.ResumeAt = 0;
        r.WaitFrame = frame;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!TryMoveNext(r, top, out bool moved)) { r.Stack.Clear(); break; }
            if (r.IsDone) return; // it stopped itself
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitSeconds w:
                    r.ResumeAt = now + (float.IsNaN(w.Seconds) || w.Seconds < 0f ? 0f : w.Seconds);
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // null or anything else: wait one frame.
                    return;
            }
        }
        r.IsDone = true;
    }

    // No closure here: routines step every frame and must not allocate to do it.
    private bool TryMoveNext(Routine r, IEnumerator e, out bool moved)
    {
        var rt = _scene.Runtime;
        try
        {
            moved = e.MoveNext();
            return true;
        }
        catch (Exception ex) when (!rt.RethrowExceptions)
        {
            Runtime.Report(r.Owner, "routine", ex);
            moved = false;
            return false;
        }
        catch
        {
            r.Stack.Clear();
            r.IsDone = true;
            throw;
        }
    }
}
