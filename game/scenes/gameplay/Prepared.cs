namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// Something the driving scene needs that is the same at every load: made once, either on the
/// thread pool ahead of the load (<see cref="Start"/>) or by the first load that asks for it.
/// What it makes must not touch a scene, so that any thread may make it. Main thread.
/// </summary>
internal sealed class Prepared<T> where T : class
{
    private readonly Func<T> _make;
    private Task<T> _making;
    private T _made;

    public Prepared(Func<T> make) => _make = make;

    public bool IsMade => _made != null;

    /// <summary>Starts making it on the thread pool unless it is made or being made.</summary>
    public void Start()
    {
        if (_made == null && _making == null) _making = Task.Run(_make);
    }

    /// <summary>The thing: kept, or waited for while it is being made, or made now.</summary>
    public T Take()
    {
        if (_made != null) return _made;
        var making = _making;
        _making = null;
        // A fault in the background is thrown here, as it would have been had the load made it.
        _made = making != null ? making.GetAwaiter().GetResult() : _make();
        return _made;
    }
}
