namespace Coachline.Ads;

/// <summary>Counts event deliveries not yet finished, so that tests can wait until the SDK is quiet.</summary>
internal static class SdkWork
{
    private static readonly object Gate = new();
    private static int _pending;

    public static void Begin()
    {
        lock (Gate) _pending++;
    }

    public static void End()
    {
        lock (Gate)
        {
            _pending--;
            if (_pending <= 0) Monitor.PulseAll(Gate);
        }
    }

    public static bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }
}
