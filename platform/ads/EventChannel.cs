using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// Delivers one ad's events on thread-pool threads, one after another in the order they were
/// posted, the way a real SDK calls back from its own threads.
/// </summary>
internal sealed class EventChannel
{
    private readonly object _lock = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Any thread. The delay and the gate hold back this event and every later one.</summary>
    public void Post(Action raise, TimeSpan delay = default, Task gate = null)
    {
        SdkWork.Begin();
        lock (_lock)
        {
            _tail = _tail.ContinueWith(_ => Deliver(raise, delay, gate), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
        }
    }

    private static async Task Deliver(Action raise, TimeSpan delay, Task gate)
    {
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            if (gate != null) await gate.ConfigureAwait(false);
            raise();
        }
        catch (Exception e)
        {
            // A subscriber that throws must not stop the events queued behind it.
            Log.Line($"Ad event subscriber failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            SdkWork.End();
        }
    }
}
