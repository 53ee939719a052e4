namespace Coachline.Desktop;

/// <summary>
/// Where one desktop iteration spent its time, in stopwatch ticks: the game frame (input already
/// polled), submitting the 3D scene, drawing the UI, and finishing the frame (buffer swap, where
/// the software renderer waits for its rasteriser threads).
/// </summary>
internal readonly record struct FrameSplit(long Update, long Scene, long Ui, long Swap);
