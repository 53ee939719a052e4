/*
 * Holds a colour as four floats and blends, scales and packs it; the arithmetic does not clamp, so
 * channels can leave 0..1 until ToRgba32 limits them.
 */
namespace Coachline.Engine;

/// <summary>An RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
    /// <summary>
    /// Red lands in the lowest byte and alpha in the highest. Each channel is clamped, then
    /// truncated rather than rounded: 0.5 gives 127, so Gray packs to 0xFF7F7F7F.
    /// </summary>
    public uint ToRgba32() => (uint)(Math.Clamp(R, 0, 1) * 255) | (uint)(Math.Clamp(G, 0, 1) * 255) << 8 | (uint)(Math.Clamp(B, 0, 1) * 255) << 16 | (uint)(Math.Clamp(A, 0, 1) * 255) << 24;
}
