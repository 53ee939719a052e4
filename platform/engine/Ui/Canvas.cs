using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Root of a UI tree. Its size is the 1280×720 reference stretched along the longer side to the
/// window's aspect (see <see cref="UiLayout"/>). Canvases draw in ascending SortOrder.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Size in reference pixels; hosts set it from the window each frame.</summary>
    public Vector2 Size { get; set; } = new(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);

    internal override void OnAttached()
    {
        if (!Object.Scene.Canvases.Contains(this)) Object.Scene.Canvases.Add(this);
        Object.Scene.Canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal override void OnDetachedFromScene(Scene scene) => scene.Canvases.Remove(this);
    internal override void OnDestroyedInternal() => Object.Scene?.Canvases.Remove(this);
}
