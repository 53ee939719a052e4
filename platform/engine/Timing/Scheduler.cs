using System.Collections;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>
/// Delayed calls by method name and step-wise routines of one scene, on scaled game time.
/// Pausing the game (without touching the time scale) does not stop them. Main thread only.
/// </summary>
public sealed class Scheduler
{
    private struct Pending
    {
        public Behaviour Target;
        public string Name;
        public Action Call;
        public double Due;
        public long Seq;
    }

    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _routineScratch = new();
    private readonly Scene _scene;
    private long _seq;

    internal Scheduler(Scene scene) => _scene = scene;

    public int PendingCalls => _pending.Count;
    public int RunningRoutines => _routines.Count;

    internal void Invoke(Behaviour target, string name, float seconds)
    {
        var mi = Resolve(target.GetType(), name);
        if (mi == null)
        {
            Log.Line($"Invoke: {target.GetType().Name} has no method {name}");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, mi);
        _pending.Add(new Pending { Target = target, Name = name, Call = call, Due = _scene.Runtime.Clock.Time + Math.Max(0f, seconds), Seq = _seq++ });
    }

    private static MethodInfo Resolve(Type t, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, name), out var mi)) return mi;
            for (var ty = t; ty != null && mi == null; ty = ty.BaseType)
                mi = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            MethodCache[(t, name)] = mi;
            return mi;
        }
    }

    internal void CancelInvoke(Behaviour target, string name) =>
        _pending.RemoveAll(p => p.Target == target && (name == null || p.Name == name));

    internal bool IsInvoking(Behaviour target, string name)
    {
        foreach (var p in _pending) if (p.Target == target && p.Name == name) return true;
        return false;
    }

    /// <summary>Runs every delayed call that is due, in due order; calls added meanwhile wait for the next frame.</summary>
    internal void RunDue(double now)
    {
        if (_pending.Count == 0) return;
        long seqLimit = _seq;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due <= now && p.Seq < seqLimit && (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Seq < _pending[best].Seq)))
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
        var r = new Routine(owner, steps) { StartedFrame = _scene.Runtime.Clock.FrameCount };
        _routines.Add(r);
        Advance(r, _scene.Runtime.Clock.Time);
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
        foreach (var r in _routines) if (r.Owner == owner) r.IsDone = true;
        _routines.RemoveAll(r => r.Owner == owner);
    }

    /// <summary>Routines stop when their owner's object is deactivated or destroyed.</summary>
    internal void StopForObject(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.Object == obj) r.IsDone = true;
        _routines.RemoveAll(r => r.Owner.Object == obj);
    }

    internal void DropForDestroyed()
    {
        _pending.RemoveAll(p => p.Target.Object == null || p.Target.Object.IsDestroyed);
        _routines.RemoveAll(r => r.Owner.Object == null || r.Owner.Object.IsDestroyed);
    }

    internal void ResumeRoutines(double now, int frame)
    {
        if (_routines.Count == 0) return;
        _routineScratch.Clear();
        _routineScratch.AddRange(_routines);
        foreach (var r in _routineScratch)
        {
            if (r.IsDone) continue;
            if (r.StartedFrame == frame && r.ResumeAt <= 0) continue; // started this frame: its next step is next frame
            if (r.WaitingFor != null && !r.WaitingFor.IsDone) continue;
            if (r.ResumeAt > now) continue;
            Advance(r, now);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    private void Advance(Routine r, double now)
    {
        r.WaitingFor = null;
        r.ResumeAt = 0;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved = false;
            bool ok = _scene.Runtime.Guard(r.Owner, "routine", () => moved = top.MoveNext());
            if (!ok) { r.Stack.Clear(); break; }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.ResumeAt = 0;
                    r.StartedFrame = -1;
                    MarkFrameWait(r, now);
                    return;
                case WaitSeconds w:
                    r.ResumeAt = now + w.Seconds;
                    r.StartedFrame = -1;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    MarkFrameWait(r, now);
                    return;
            }
        }
        r.IsDone = true;
    }

    // A one-frame wait: resume on the next frame's routine phase.
    private void MarkFrameWait(Routine r, double now)
    {
        r.ResumeAt = 0;
        r.StartedFrame = _scene.Runtime.Clock.FrameCount;
    }
}
