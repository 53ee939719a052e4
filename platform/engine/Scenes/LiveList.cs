namespace Coachline.Engine;

/// <summary>
/// The components of one kind that are live in a scene (enabled, on an object active in the
/// tree, not destroyed), in the order they were made. Kept up to date by the components
/// themselves as they are added, switched, re-parented, moved between scenes and destroyed, so
/// a per-frame reader never walks the scene. Main thread; changing it allocates nothing once the
/// list has grown to the scene's size.
/// </summary>
public sealed class LiveList<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Goes up on every change, so a reader can keep what it derived while it holds.</summary>
    public int Version { get; private set; }

    internal void Sync(T c)
    {
        bool live = c.IsLive;
        bool listed = ReferenceEquals(c.LiveHome, this);
        if (live == listed) return;
        if (live) Add(c);
        else Remove(c);
    }

    internal void Remove(T c)
    {
        if (!ReferenceEquals(c.LiveHome, this)) return;
        int i = Find(c.Serial);
        if (i >= 0) _items.RemoveAt(i);
        c.LiveHome = null;
        Version++;
    }

    private void Add(T c)
    {
        // Usually the newest: appended. A component switched back on goes back to its place.
        int at = _items.Count;
        if (at > 0 && _items[at - 1].Serial > c.Serial)
        {
            int i = Find(c.Serial);
            at = ~i;
        }
        _items.Insert(at, c);
        c.LiveHome = this;
        Version++;
    }

    private int Find(long serial)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _items[mid].Serial;
            if (s == serial) return mid;
            if (s < serial) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}

/// <summary>The live visuals and cameras of a scene; the renderer reads these instead of the scene's objects.</summary>
public sealed class LiveComponents
{
    public LiveList<MeshVisual> Visuals { get; } = new();
    public LiveList<Camera> Cameras { get; } = new();
}
