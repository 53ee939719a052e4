using System.Collections.Concurrent;

namespace Coachline.Engine;

/// <summary>
/// Work for the loop's thread, run at the start of a frame: posted from any thread for the next
/// frame, or timed on the unscaled clock for the frame in which it falls due.
/// </summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Clock _clock;
    private readonly object _timedGate = new();
    // Ordered by due time, then by the order they were posted in. A set, because its first entry
    // can be read every frame without an enumerator being made.
    private readonly SortedSet<Timed> _timed = new(TimedOrder.Instance);
    private readonly List<Action> _due = new();
    private long _posted;

    private readonly record struct Timed(double Due, long Order, Action Work);

    private sealed class TimedOrder : IComparer<Timed>
    {
        public static readonly TimedOrder Instance = new();
        public int Compare(Timed a, Timed b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    }

    public Dispatcher(Clock clock) => _clock = clock;

    /// <summary>Queues work for the main thread. Any thread; null is ignored.</summary>
    public void Post(Action work)
    {
        if (work != null) _queue.Enqueue(work);
    }

    /// <summary>
    /// Runs work at the start of the first frame whose <see cref="Clock.UnscaledTime"/> is at
    /// least <paramref name="unscaledSeconds"/> later than now (0 or less: the next frame). Work
    /// falling due in the same frame runs in due order, ties in the order posted. Time scale and
    /// pause do not hold it. Any thread; null is ignored.
    /// </summary>
    public void PostAfter(double unscaledSeconds, Action work)
    {
        if (work == null) return;
        double delay = double.IsFinite(unscaledSeconds) ? Math.Max(0, unscaledSeconds) : unscaledSeconds > 0 ? double.MaxValue : 0;
        lock (_timedGate) _timed.Add(new Timed(_clock.UnscaledTime + delay, _posted++, work));
    }

    /// <summary>Whether work waits for the next frame (timed work only once it has fallen due). Any thread.</summary>
    public bool HasWork => !_queue.IsEmpty || NextDue() <= _clock.UnscaledTime;

    /// <summary>Timed work not yet run, due or not. Any thread.</summary>
    public int TimedCount
    {
        get { lock (_timedGate) return _timed.Count; }
    }

    /// <summary>Main thread, start of frame. Work posted while this runs waits for the next frame.</summary>
    internal void Drain(Runtime rt)
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a)) Run(rt, a);
        if (NextDue() > _clock.UnscaledTime) return;
        lock (_timedGate)
        {
            // A little slack so that sums of frame times meet the due times they were aimed at.
            double now = _clock.UnscaledTime + 1e-9;
            while (_timed.Count > 0)
            {
                var first = _timed.Min;
                if (first.Due > now) break;
                _timed.Remove(first);
                _due.Add(first.Work);
            }
        }
        try
        {
            foreach (var a in _due) Run(rt, a);
        }
        finally { _due.Clear(); }
    }

    private double NextDue()
    {
        lock (_timedGate) return _timed.Count == 0 ? double.PositiveInfinity : _timed.Min.Due - 1e-9;
    }

    private static void Run(Runtime rt, Action a)
    {
        if (rt.RethrowExceptions) { a(); return; }
        try { a(); }
        catch (Exception e)
        {
            // Plain one-line log, like every other engine fault report.
            Log.Line($"Exception in dispatched work: {e.GetType().Name}: {e.Message}");
        }
    }
}
