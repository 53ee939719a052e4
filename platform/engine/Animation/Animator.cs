namespace Coachline.Engine;

/// <summary>
/// Boolean flags that an animation controller turns into timed changes (panel entrances, doors,
/// walk cycles). Game code sets flags; the controller advances every frame. Main thread.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);

    public AnimationController Controller { get; set; }

    public void SetBool(string name, bool value)
    {
        _flags[name] = value;
        Controller?.OnFlag(this, name, value);
    }

    public bool GetBool(string name) => _flags.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Flags => _flags;

    public override void OnFrame() => Controller?.Advance(this, GameTime.DeltaTime);
}
