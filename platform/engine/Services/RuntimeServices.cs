namespace Coachline.Engine;

/// <summary>
/// Long-lived services that packages above the engine keep for one running game (the ad SDK, the player's coach, the coach catalogue),
/// one instance per type, so that two games in one process never share one. Main thread.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The game's instance of <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create();
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The game's instance of <typeparamref name="T"/>, or null when none was made.</summary>
    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
