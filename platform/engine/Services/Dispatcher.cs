using System.Collections.Concurrent;

namespace Coachline.Engine;

/// <summary>Work posted from any thread runs on the loop's thread at the start of the next frame.</summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues work for the main thread. Any thread; null is ignored.</summary>
    public void Post(Action work)
    {
        if (work != null) _queue.Enqueue(work);
    }

    /// <summary>Whether work waits for the next frame. Any thread.</summary>
    public bool HasWork => !_queue.IsEmpty;

    /// <summary>Main thread, start of frame. Work posted while this runs waits for the next frame.</summary>
    internal void Drain(Runtime rt)
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            if (rt.RethrowExceptions) { a(); continue; }
            try { a(); }
            catch (Exception e)
            {
                // Plain one-line log, like every other engine fault report.
                Log.Line($"Exception in dispatched work: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
