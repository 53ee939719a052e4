namespace Coachline.Engine;

/// <summary>Base of everything attached to a scene object. Main thread only.</summary>
public abstract class Component
{
    private static long _nextSerial;
    private bool _enabled = true;

    /// <summary>Order of making, process-wide: keeps live lists in the order components were made.</summary>
    internal readonly long Serial = Interlocked.Increment(ref _nextSerial);

    /// <summary>The live list this component is in, if any.</summary>
    internal object? LiveHome;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Tag => Object.Tag;
    public string Name => Object.Name;

    /// <summary>Enabled flag; a disabled behaviour gets no callbacks, a disabled collider no contacts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Scene?.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsLive => _enabled && Object != null && Object.IsActiveInTree && !Object.IsDestroyed;

    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>Called by the scene when the component's object becomes active or inactive.</summary>
    internal virtual void OnActiveInTreeChanged(bool active) { }
    internal virtual void OnEnabledChangedInternal(bool enabled) { }
    internal virtual void OnDestroyedInternal() { }
    /// <summary>The component joined a scene (added, or its object moved into another scene).</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnDetachedFromScene(Scene scene) { }
}
