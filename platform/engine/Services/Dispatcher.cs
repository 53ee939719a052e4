using System.Collections.Concurrent;

namespace Coachline.Engine;

/// <summary>Work posted from any thread runs on the loop's thread at the start of the next frame.</summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Any thread.</summary>
    public void Post(Action work) => _queue.Enqueue(work);

    public bool HasWork => !_queue.IsEmpty;

    /// <summary>Main thread, start of frame.</summary>
    internal void Drain(Runtime rt)
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e)
            {
                if (rt.RethrowExceptions) throw;
                Log.Line($"Exception in dispatched work: {e}");
            }
        }
    }
}
