namespace Coachline.Desktop;

/// <summary>How the desktop host opens its window and when it stops or saves screenshots.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window size in pixels at start (the window is resizable).</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Coachline — Intercity Coach Driver";

    /// <summary>Waits for the display's refresh; benchmarks turn it off to run uncapped.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Frames to draw before returning; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Folder for screenshots asked for by frame number; null uses the pictures folder.</summary>
    public string? ScreenshotDir { get; set; }

    /// <summary>Frame numbers (1 = the first drawn frame) after which a screenshot is saved.</summary>
    public List<int> ScreenshotAtFrame { get; } = new();

    /// <summary>Where the window opens on the desktop (its top-left corner), or null to let the system place it.</summary>
    public (int X, int Y)? Position { get; set; }

    /// <summary>Multisampled edges (4×), chosen when the window opens.</summary>
    public bool AntiAliasing { get; set; }

    /// <summary>Starts fullscreen (borderless, at the monitor's size); F11 toggles it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window's icon; null keeps the system's default.</summary>
    public Coachline.Engine.Texture? Icon { get; set; }

    /// <summary>
    /// Seconds of game time each frame steps instead of the real time since the last one; 0 uses
    /// real time. The frame benchmark fixes it when it saves screenshots, so they repeat run to run.
    /// </summary>
    public float FixedFrameSeconds { get; set; }

    /// <summary>Draws frames per second and draw calls in the top-left corner.</summary>
    public bool ShowFps { get; set; }
}
