using System.Numerics;

namespace Coachline.Desktop.Input;

/// <summary>The window's mouse movement to the input model's: window y grows downwards, the model's "Mouse Y" grows upwards.</summary>
internal static class MouseMath
{
    /// <summary>Pixels moved in the window (y down) as the model's mouse movement (x right, y up); non-finite movement counts as none.</summary>
    public static Vector2 Delta(Vector2 window)
    {
        if (!float.IsFinite(window.X) || !float.IsFinite(window.Y)) return Vector2.Zero;
        return new Vector2(window.X, -window.Y);
    }
}
