using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A node of a scene: name, tag, active flag, transform and components. Created and changed on
/// the main thread only; destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;
    internal bool ActivatedOnce;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name ?? "";
        Transform = new Transform(this);
    }

    /// <summary>Object name; scripts and behaviours find objects by it. Renaming keeps Find up to date. Main thread.</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (value == _name) return;
            var old = _name;
            _name = value;
            Scene?.OnRenamed(this, old);
        }
    }

    /// <summary>Tag used as data (wheel markers, zones, passengers).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer (0..31); ray casts and wheels filter by it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool SurvivesSceneLoad { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The object's own active flag. Setting it shows or hides the object and its subtree; the
    /// enable and disable callbacks run at once. Main thread.
    /// </summary>
    public bool IsActive
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value || IsDestroyed) return;
            _activeSelf = value;
            RefreshActive();
        }
    }

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool IsActiveInTree { get; private set; } = true;

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.Object.IsActiveInTree);
        if (now == IsActiveInTree)
        {
            return;
        }
        IsActiveInTree = now;
        Scene?.OnActiveChanged(this, now);
        // A snapshot, as a callback may reparent or destroy children; taken into a pooled array so
        // switching an object with children on or off allocates nothing.
        var children = Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = children[i];
        try
        {
            for (int i = 0; i < n; i++) snapshot[i].Object.RefreshActive();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    internal void SetActiveInTreeQuiet(bool v) => IsActiveInTree = v;

    /// <summary>Adds a component; its OnCreate runs now when the object is active (or after the scene builder finishes).</summary>
    public T Attach<T>() where T : Component, new()
    {
        var c = new T();
        Join(c);
        return c;
    }

    public Component Attach(Component c)
    {
        Join(c);
        return c;
    }

    private void Join(Component c)
    {
        c.Object = this;
        _components.Add(c);
        Scene?.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
    }

    public T? FindInTree<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree) return null;
        var own = Get<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].Object.FindInTree<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void FindAllInTree<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !IsActiveInTree) return;
        GetAll(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.FindAllInTree(into, includeInactive);
    }

    public T? FindUpwards<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct or deeper child by name (active or not).</summary>
    public SceneObject? FindChild(string name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i].Object;
            if (ch.Name == name) return ch;
            var r = ch.FindChild(name);
            if (r != null) return r;
        }
        return null;
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => Name;
}
