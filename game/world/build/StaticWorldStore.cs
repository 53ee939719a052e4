using Coachline.Engine;

namespace Coachline.Game.World.Build;

/// <summary>
/// One game's <see cref="StaticWorld"/>, made once and placed by every load of the driving scene:
/// a restart or a return from the menu builds none of it again. The menu may have it made on the
/// thread pool while the player chooses (<see cref="Prepare"/>). Main thread.
/// </summary>
public sealed class StaticWorldStore
{
    private Task<StaticWorld> _making;
    private StaticWorld _made;

    public static StaticWorldStore Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new StaticWorldStore());

    /// <summary>True once the world is made and kept.</summary>
    public bool IsMade => _made != null;

    /// <summary>Starts making the world on the thread pool unless it is made or being made.</summary>
    public void Prepare()
    {
        if (_made == null && _making == null) _making = Task.Run(StaticWorld.Make);
    }

    /// <summary>The world: kept, or waited for while it is being made, or made now.</summary>
    public StaticWorld Take()
    {
        if (_made != null) return _made;
        var making = _making;
        _making = null;
        // A fault in the background is thrown here, as it would have been had the load made it.
        _made = making != null ? making.GetAwaiter().GetResult() : StaticWorld.Make();
        return _made;
    }
}
