/*
 * Builds the canvases, panels, buttons and sliders that the UI tests place at exact positions. A
 * helper given no parent attaches its element to the scene's first canvas and creates one if there
 * is none, so a test can start from an empty scene.
 */
namespace Coachline.Engine.Tests;

/// <summary>Small UI trees: a canvas, panels and buttons placed by their centre in reference pixels.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.Create(name).Attach<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A full-canvas panel with an image that catches the pointer.</summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent = null)
    {
        var o = scene.Create(name, parent ?? FirstCanvas(scene));
        o.Attach<UiRect>().Fill();
        o.Attach<UiImage>();
        return o;
    }

    /// <summary>
    /// Both anchors sit at the parent's top-left corner and the pivot keeps its central default, so
    /// the position is the button's centre measured from that corner.
    /// </summary>
    public static UiButton Button(Scene scene, string name, Vector2 centre, SceneObject parent = null, Vector2? size = null)
    {
        var o = scene.Create(name, parent ?? FirstCanvas(scene));
        var r = o.Attach<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Position = centre;
        r.Size = size ?? new Vector2(100, 40);
        o.Attach<UiImage>();
        return o.Attach<UiButton>();
    }

    public static UiSlider Slider(Scene scene, string name, RectF rect, SceneObject parent = null)
    {
        var o = scene.Create(name, parent ?? FirstCanvas(scene));
        var r = o.Attach<UiRect>();
        // With the pivot at zero as well, the position is the top-left corner, so the slider
        // covers exactly the given rectangle.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = new Vector2(rect.X, rect.Y);
        r.Size = new Vector2(rect.W, rect.H);
        return o.Attach<UiSlider>();
    }

    /// <summary>
    /// Creates a canvas on first use and reuses it afterwards, so elements made without a parent
    /// share one canvas and stack in creation order.
    /// </summary>
    private static SceneObject FirstCanvas(Scene scene) =>
        scene.Canvases.Count > 0 ? scene.Canvases[0].Object : Canvas(scene).Object;

    public static void Tap(TestGame game, Vector2 point) => game.Host.Tap(point);
}
