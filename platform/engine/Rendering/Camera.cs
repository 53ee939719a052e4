namespace Coachline.Engine;

/// <summary>
/// A camera at its object's transform looking along -Z. Enabled cameras of active objects are drawn
/// in ascending Depth, each in its viewport (fractions of the window).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1200f;
    public float Depth { get; set; }
    public float ViewportX { get; set; }
    public float ViewportY { get; set; }
    public float ViewportWidth { get; set; } = 1f;
    public float ViewportHeight { get; set; } = 1f;
    /// <summary>Clears to the sky gradient when true, otherwise draws over what is there.</summary>
    public bool ClearWithSky { get; set; } = true;

    internal override void OnAttached() => Object.Scene.Live.Cameras.Sync(this);
    internal override void OnDetachedFromScene(Scene scene) => scene.Live.Cameras.Remove(this);
    internal override void OnActiveInTreeChanged(bool active) => Sync();
    internal override void OnEnabledChangedInternal(bool enabled) => Sync();
    internal override void OnDestroyedInternal()
    {
        if (Object?.Scene != null) Object.Scene.Live.Cameras.Remove(this);
    }

    private void Sync()
    {
        if (Object?.Scene != null) Object.Scene.Live.Cameras.Sync(this);
    }
}
