namespace Coachline.Game.Ui;

/// <summary>How a button looks.</summary>
public enum ButtonStyle
{
    /// <summary>The one thing to press next: accent colour, dark label.</summary>
    Primary,
    /// <summary>Everything else: slate, light label.</summary>
    Secondary,
    /// <summary>One of a group of choices: slate, and accent once chosen (shown by making it not interactable).</summary>
    Choice,
}
