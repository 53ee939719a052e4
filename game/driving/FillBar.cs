using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>A progress bar on screen: a UI object whose one image shows the progress as its fill amount.</summary>
internal static class FillBar
{
    public static void SetFill(SceneObject bar, float amount)
    {
        if (bar == null) return;
        // Bars are often hidden when they are filled, so the image is looked up among inactive children too.
        var image = bar.Get<UiImage>() ?? bar.FindInTree<UiImage>(includeInactive: true);
        if (image != null) image.FillAmount = amount;
    }

    public static void Show(SceneObject bar) => bar?.IsActive = true;

    public static void Hide(SceneObject bar) => bar?.IsActive = false;
}
