using Coachline.Engine;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>Small pieces the driving scene's panel builders share: outline-free HUD items, fill bars, dialog entrances.</summary>
internal static class HudParts
{
    private static readonly Color BarColor = Color.Rgb(255, 164, 28);

    /// <summary>The HUD's buttons and badges without the outline ring (the HUD draws every frame: fewer draw calls).</summary>
    public static SceneObject Plain(SceneObject o)
    {
        var img = o.Get<UiImage>();
        if (img != null) img.OutlineWidth = 0;
        return o;
    }

    /// <summary>A fill bar: the object holds the one image whose fill shows the progress; a label rides on it.</summary>
    public static SceneObject Bar(SceneObject parent, string name, string label)
    {
        var img = UiKit.Image(parent, name, UiPlace.Fill(), BarColor, corner: 12);
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        img.OutlineColor = new Color(1, 1, 1, 0.85f);
        img.OutlineWidth = 2;
        UiKit.Text(img.Object, "Label", label, UiPlace.Fill(), 20, UiTheme.Text, bold: true, shadow: true);
        return img.Object;
    }

    /// <summary>A dialog's entrance: the shade fades in while the card grows into place.</summary>
    public static void DialogEntrance(AnimationController c, string flag, SceneObject panel)
    {
        var root = panel.Get<UiRect>();
        var card = panel.FindChild("Card").Get<UiRect>();
        c.Entrance(flag, 0.3f, t =>
        {
            root.Alpha = t;
            card.Scale = 0.86f + 0.14f * t;
        });
    }
}
