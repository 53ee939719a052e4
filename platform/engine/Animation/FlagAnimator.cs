namespace Coachline.Engine;

/// <summary>
/// Boolean flags that an animation controller turns into timed changes (panel entrances, doors,
/// walk cycles). Game code sets flags; the controller advances every frame. Main thread.
/// </summary>
public sealed class FlagAnimator : Behaviour
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);

    public AnimationController? Controller { get; set; }

    /// <summary>
    /// Sets a flag. Only a change reaches the controller: setting a flag to the value it holds
    /// does not replay an entrance (the game sets some flags on every frame). Main thread.
    /// </summary>
    public void SetFlag(string name, bool value)
    {
        if (_flags.TryGetValue(name, out var old) && old == value) return;
        _flags[name] = value;
        // A flag never set reads false, so setting it false is no change either.
        if (old == value) return;
        Controller?.OnFlag(this, name, value);
    }

    /// <summary>The flag's value; false for a flag never set.</summary>
    public bool GetFlag(string name) => _flags.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Flags => _flags;

    public override void OnFrame() => Controller?.Advance(this, GameTime.FrameSeconds);
}
