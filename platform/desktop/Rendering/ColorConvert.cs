/*
 * Converts each channel separately through B, which clamps, so an over-bright colour or alpha
 * scale saturates instead of wrapping.
 */
using Color = Coachline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to raylib colours (bytes).</summary>
internal static class ColorConvert
{
    public static RlColor ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static RlColor ToRl(Color c, float alphaScale) => new(B(c.R), B(c.G), B(c.B), B(c.A * alphaScale));

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128, 1 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
