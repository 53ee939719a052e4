using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Root of a UI tree. Its size is the 1280×720 reference stretched along the longer side to the
/// window's aspect (see <see cref="UiLayout"/>). Canvases draw in ascending SortOrder; among
/// equal ones, the one added later draws on top. Main thread.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Drawing and hit-testing order; higher is on top. Changing it re-sorts the scene's canvases.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            var list = Object?.Scene?.Canvases;
            if (list != null && list.Contains(this)) SortStable(list);
        }
    }

    /// <summary>Size in reference pixels; hosts set it from the window each frame.</summary>
    public Vector2 Size { get; set; } = new(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);

    internal override void OnAttached()
    {
        var list = Object.Scene.Canvases;
        if (!list.Contains(this)) list.Add(this);
        SortStable(list);
    }

    internal override void OnDetachedFromScene(Scene scene) => scene.Canvases.Remove(this);
    internal override void OnDestroyedInternal() => Object.Scene?.Canvases.Remove(this);

    // Insertion sort: keeps canvases of equal order in the order they were added (List.Sort would not).
    private static void SortStable(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }
}
