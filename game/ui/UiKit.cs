using Coachline.Engine;

namespace Coachline.Game.Ui;

/// <summary>
/// Makes UI elements for scene builders: canvases, groups, panels, texts, images, buttons,
/// sliders, coin badges and dialogs, styled by <see cref="UiTheme"/>. Scene building only (main
/// thread). Each call creates the named object under `parent` and returns it (or its main
/// component where that is what callers wire up).
/// </summary>
public static class UiKit
{
    /// <summary>A canvas root; elements under it are laid out against the 1280×720 reference.</summary>
    public static SceneObject Canvas(Scene s, string name, int sortOrder = 0)
    {
        var o = s.Create(name);
        o.Attach<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An invisible element that holds others (a panel's root, a row).</summary>
    public static SceneObject Group(SceneObject parent, string name, UiPlace place)
    {
        var o = parent.Scene.Create(name, parent);
        place.ApplyTo(o.Attach<UiRect>());
        return o;
    }

    /// <summary>A rounded backdrop that also catches the pointer, so nothing beneath it is pressed.</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiPlace place, Color? color = null, float corner = UiTheme.PanelCorner, bool outline = true)
    {
        var o = Group(parent, name, place);
        var img = o.Attach<UiImage>();
        img.Color = color ?? UiTheme.Panel;
        img.CornerRadius = corner;
        img.CatchesPointer = true;
        if (outline)
        {
            img.OutlineColor = UiTheme.PanelEdge;
            img.OutlineWidth = 2;
        }
        return o;
    }

    /// <summary>A whole-screen shade that darkens and blocks what lies beneath a dialog.</summary>
    public static SceneObject Dim(SceneObject parent, string name = "Dim") => Panel(parent, name, UiPlace.Fill(), UiTheme.Dim, corner: 0, outline: false);

    public static UiImage Image(SceneObject parent, string name, UiPlace place, Color color, Texture texture = null, float corner = 0, bool catchesPointer = false)
    {
        var o = Group(parent, name, place);
        var img = o.Attach<UiImage>();
        img.Color = color;
        img.Texture = texture;
        img.CornerRadius = corner;
        img.CatchesPointer = catchesPointer;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, string text, UiPlace place, float size = UiTheme.BodySize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool shadow = false, bool wrap = false)
    {
        var o = Group(parent, name, place);
        var t = o.Attach<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? UiTheme.Text;
        t.Align = align;
        t.Bold = bold;
        t.Shadow = shadow;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>
    /// A rounded button with a centred label. Its colours are carried by the button's state tints
    /// over a white image, so hover, press, disabled and "chosen" all show. `action` names the
    /// handler for scripts and tools (defaults to the object name).
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, string label, Action onClick, UiPlace place,
        ButtonStyle style = ButtonStyle.Secondary, float fontSize = UiTheme.ButtonSize, string action = null)
    {
        var o = Group(parent, name, place);
        var img = o.Attach<UiImage>();
        img.Color = Color.White;
        img.CornerRadius = UiTheme.ButtonCorner;
        img.CatchesPointer = true;
        var b = o.Attach<UiButton>();
        b.Action = action ?? name;
        Style(b, img, style);
        if (onClick != null) b.OnClick.Add(onClick);
        var textColor = style == ButtonStyle.Primary ? UiTheme.OnAccent : UiTheme.Text;
        Text(o, "Label", label, UiPlace.Fill(10, 4, 10, 4), fontSize, textColor, bold: true);
        return o;
    }

    /// <summary>Applies a style to a button's tints (for buttons made by hand).</summary>
    public static void Style(UiButton b, UiImage img, ButtonStyle style)
    {
        switch (style)
        {
            case ButtonStyle.Primary:
                b.NormalColor = UiTheme.Accent;
                b.HoverColor = UiTheme.AccentHover;
                b.PressedColor = UiTheme.AccentPressed;
                b.DisabledColor = UiTheme.Disabled;
                img.OutlineWidth = 0;
                break;
            case ButtonStyle.Choice:
                b.NormalColor = UiTheme.Secondary;
                b.HoverColor = UiTheme.SecondaryHover;
                b.PressedColor = UiTheme.SecondaryPressed;
                // Chosen choices are made not interactable: they light up instead of greying out.
                b.DisabledColor = UiTheme.Accent;
                img.OutlineColor = UiTheme.PanelEdge;
                img.OutlineWidth = 2;
                break;
            default:
                b.NormalColor = UiTheme.Secondary;
                b.HoverColor = UiTheme.SecondaryHover;
                b.PressedColor = UiTheme.SecondaryPressed;
                b.DisabledColor = UiTheme.Disabled;
                img.OutlineColor = UiTheme.PanelEdge;
                img.OutlineWidth = 2;
                break;
        }
    }

    /// <summary>Adds another click action to a button object (runs after those already there).</summary>
    public static void OnClick(SceneObject button, Action a) => button.Get<UiButton>().OnClick.Add(a);

    /// <summary>A horizontal slider with the theme's colours; `onChange` runs when the value changes.</summary>
    public static UiSlider Slider(SceneObject parent, string name, UiPlace place, float value, Action<float> onChange = null)
    {
        var o = Group(parent, name, place);
        var sl = o.Attach<UiSlider>();
        sl.TrackColor = new Color(0.16f, 0.19f, 0.25f, 0.95f);
        sl.FillColor = UiTheme.Accent;
        sl.HandleColor = UiTheme.Text;
        sl.SetValueQuiet(value);
        if (onChange != null) sl.OnValueChanged.Add(onChange);
        return sl;
    }

    /// <summary>
    /// A pill with a coin and the balance; returns the number's text, which is named `textName`
    /// (the badge itself is `textName` + "Badge").
    /// </summary>
    public static UiText CoinBadge(SceneObject parent, string textName, UiPlace place)
    {
        var badge = Panel(parent, textName + "Badge", place, UiTheme.Panel, corner: place.Size.Y / 2);
        float h = place.Size.Y;
        Image(badge, "Coin", UiPlace.At(UiAnchor.Left, 6, 0, h - 12, h - 12), Color.White, UiTextures.Coin());
        return Text(badge, textName, "0", UiPlace.Fill(h + 2, 0, 16, 0), UiTheme.ButtonSize, UiTheme.Coin, TextAlign.Right, bold: true);
    }

    /// <summary>
    /// A modal dialog: a whole-screen group named `name` with a shade and a centred card that
    /// carries the title. Returns the card; the group is the card's parent.
    /// </summary>
    public static SceneObject Dialog(SceneObject parent, string name, string title, float width, float height)
    {
        var root = Group(parent, name, UiPlace.Fill());
        Dim(root);
        var card = Panel(root, "Card", UiPlace.Centre(width, height), UiTheme.PanelRaised);
        Text(card, "Title", title, UiPlace.Row(26, 50, 24), UiTheme.HeadingSize, bold: true, wrap: true);
        return card;
    }
}
