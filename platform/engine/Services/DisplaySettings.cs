namespace Coachline.Engine;

/// <summary>
/// How the window should look, set by the game (its options) and applied by the desktop host at
/// the start of the next frame; the host writes back the window's place and size as the player
/// moves it. Headless hosts ignore it. Main thread.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Soft shadows under coaches, trees and buildings.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Percent of the window's pixels the 3D view is drawn at before it is stretched to the
    /// window (1 to 100, default 100); the UI is always drawn at full resolution.
    /// </summary>
    public int RenderScale { get; set; } = 100;

    /// <summary>Top-left corner and size of the window when last windowed (desktop pixels), 0 size when unknown.</summary>
    public int WindowX { get; set; }
    public int WindowY { get; set; }
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
}
