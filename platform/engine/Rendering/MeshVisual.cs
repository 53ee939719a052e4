namespace Coachline.Engine;

/// <summary>
/// Hears that a watched visual may now look different: another mesh or an edit of its mesh,
/// another material or blob shadow, a move of its transform or of one above it, or a change in
/// whether it is drawn (enabled, active, destroyed). It may be told when nothing visible changed;
/// it is never left untold of a change. Main thread; it must not change the scene.
/// </summary>
public interface IVisualWatcher
{
    void VisualChanged(MeshVisual visual);
}

/// <summary>
/// Draws a mesh with a shared material at its object's transform. Static renderers are merged per
/// material when the scene loads and must not move afterwards.
/// </summary>
public sealed class MeshVisual : Component
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _castBlobShadow;
    private IVisualWatcher? _watcher;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            if (_watcher != null)
            {
                _mesh?.Unwatch(this);
                value?.Watch(this);
            }
            _mesh = value;
            _watcher?.VisualChanged(this);
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            _watcher?.VisualChanged(this);
        }
    }

    /// <summary>Never moves after the scene is built: merged into large batches.</summary>
    public bool Static { get; set; }

    /// <summary>Draws a soft round shadow blob on the ground under the object.</summary>
    public bool CastBlobShadow
    {
        get => _castBlobShadow;
        set
        {
            if (_castBlobShadow == value) return;
            _castBlobShadow = value;
            _watcher?.VisualChanged(this);
        }
    }

    /// <summary>Blob radius in metres (0 = from the mesh bounds).</summary>
    public float BlobRadius { get; set; }
    /// <summary>Beyond this distance from the camera the renderer is skipped (metres, 0 = camera far plane).</summary>
    public float DrawDistance { get; set; }

    /// <summary>
    /// Who hears of changes to this visual (a renderer's static batches), or null. One at a time:
    /// setting another replaces the first. Main thread, on a visual attached to an object.
    /// </summary>
    public IVisualWatcher? Watcher
    {
        get => _watcher;
        set
        {
            if (ReferenceEquals(_watcher, value)) return;
            bool listening = _watcher != null;
            _watcher = value;
            if (listening == (value != null)) return;
            if (value != null)
            {
                Object.Transform.Watch(this);
                _mesh?.Watch(this);
            }
            else
            {
                Object.Transform.Unwatch(this);
                _mesh?.Unwatch(this);
            }
        }
    }

    internal void PlaceChanged() => _watcher?.VisualChanged(this);
    internal void MeshEdited() => _watcher?.VisualChanged(this);

    internal override void OnAttached() => Object.Scene.Live.Visuals.Sync(this);
    internal override void OnDetachedFromScene(Scene scene) => scene.Live.Visuals.Remove(this);
    internal override void OnActiveInTreeChanged(bool active) => Sync();
    internal override void OnEnabledChangedInternal(bool enabled) => Sync();
    internal override void OnDestroyedInternal()
    {
        if (Object?.Scene != null) Object.Scene.Live.Visuals.Remove(this);
        _watcher?.VisualChanged(this);
    }

    private void Sync()
    {
        if (Object?.Scene != null) Object.Scene.Live.Visuals.Sync(this);
        _watcher?.VisualChanged(this);
    }
}
