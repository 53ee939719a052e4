namespace Coachline.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text in its rect; size in reference pixels.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>A dark drop shadow for text over the 3D world.</summary>
    public bool Shadow { get; set; }
    public bool Wrap { get; set; }
}
