namespace Coachline.Engine;

/// <summary>
/// Draws a mesh with a shared material at its object's transform. Static renderers are merged per
/// material when the scene loads and must not move afterwards.
/// </summary>
public sealed class MeshVisual : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Never moves after the scene is built: merged into large batches.</summary>
    public bool Static { get; set; }
    /// <summary>Draws a soft round shadow blob on the ground under the object.</summary>
    public bool CastBlobShadow { get; set; }
    /// <summary>Blob radius in metres (0 = from the mesh bounds).</summary>
    public float BlobRadius { get; set; }
    /// <summary>Beyond this distance from the camera the renderer is skipped (metres, 0 = camera far plane).</summary>
    public float DrawDistance { get; set; }

    internal override void OnAttached() => Object.Scene.Live.Visuals.Sync(this);
    internal override void OnDetachedFromScene(Scene scene) => scene.Live.Visuals.Remove(this);
    internal override void OnActiveInTreeChanged(bool active) => Sync();
    internal override void OnEnabledChangedInternal(bool enabled) => Sync();
    internal override void OnDestroyedInternal()
    {
        if (Object?.Scene != null) Object.Scene.Live.Visuals.Remove(this);
    }

    private void Sync()
    {
        if (Object?.Scene != null) Object.Scene.Live.Visuals.Sync(this);
    }
}
