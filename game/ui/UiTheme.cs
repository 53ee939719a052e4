using Coachline.Engine;

namespace Coachline.Game.Ui;

/// <summary>
/// The look both scenes share: dark translucent panels over the 3D world, one warm accent, light
/// text, rounded corners, and font sizes in reference pixels (1280×720).
/// </summary>
public static class UiTheme
{
    public static readonly Color Accent = Color.Rgb(255, 164, 28);
    public static readonly Color AccentHover = Color.Rgb(255, 186, 80);
    public static readonly Color AccentPressed = Color.Rgb(214, 128, 10);
    /// <summary>Text on the accent colour.</summary>
    public static readonly Color OnAccent = Color.Rgb(32, 22, 8);

    public static readonly Color Panel = new(0.05f, 0.07f, 0.11f, 0.84f);
    public static readonly Color PanelRaised = new(0.1f, 0.13f, 0.19f, 0.92f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.1f);
    /// <summary>Behind a dialog: darkens and blocks what lies beneath.</summary>
    public static readonly Color Dim = new(0f, 0f, 0.02f, 0.6f);

    public static readonly Color Secondary = Color.Rgb(44, 54, 74);
    public static readonly Color SecondaryHover = Color.Rgb(62, 75, 100);
    public static readonly Color SecondaryPressed = Color.Rgb(30, 37, 52);
    public static readonly Color Disabled = new(0.32f, 0.34f, 0.38f, 0.85f);

    public static readonly Color Text = Color.Rgb(244, 246, 250);
    public static readonly Color TextMuted = Color.Rgb(170, 180, 198);
    public static readonly Color Coin = Color.Rgb(255, 204, 64);

    public const float TitleSize = 68f;
    public const float HeadingSize = 38f;
    public const float ButtonSize = 26f;
    public const float BodySize = 22f;
    public const float SmallSize = 22f;

    public const float ButtonCorner = 14f;
    public const float PanelCorner = 22f;
    public const float ButtonHeight = 64f;
}
