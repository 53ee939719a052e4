using Coachline.Engine;

namespace Coachline.Game.Art;

/// <summary>The world's surface textures, made from hashed value noise at scene build.</summary>
public static class ProceduralTextures
{
    /// <summary>Grass; one tile covers about 16 m.</summary>
    public static Texture Grass() => Texture.FromFunction("grass", 128, 128, (u, v) =>
    {
        float n = Fbm(u, v, 8, 11) * 0.6f + Fbm(u, v, 32, 12) * 0.4f;
        float tuft = Hash((int)(u * 128), (int)(v * 128), 13) > 0.93f ? 0.06f : 0f;
        return new Color(0.30f + 0.10f * n + tuft, 0.50f + 0.14f * n + tuft, 0.20f + 0.06f * n);
    });

    /// <summary>Asphalt with fine grit; one tile covers 8 m.</summary>
    public static Texture Asphalt() => Texture.FromFunction("asphalt", 128, 128, (u, v) =>
    {
        float grit = Hash((int)(u * 128), (int)(v * 128), 21);
        float n = Fbm(u, v, 6, 22);
        float g = 0.30f + 0.05f * n + (grit - 0.5f) * 0.05f;
        return new Color(g, g, g * 1.04f);
    });

    /// <summary>Pavement slabs, 1 m each; one tile covers 4 m.</summary>
    public static Texture Pavement() => Texture.FromFunction("pavement", 64, 64, (u, v) =>
    {
        bool joint = (u * 4) % 1f < 0.05f || (v * 4) % 1f < 0.05f;
        float n = Hash((int)(u * 4), (int)(v * 4), 31) * 0.05f + Hash((int)(u * 64), (int)(v * 64), 32) * 0.03f;
        float g = joint ? 0.48f : 0.62f + n;
        return new Color(g, g * 0.99f, g * 0.96f);
    });

    /// <summary>
    /// One bay of a facade, a 4 m wide and 3.5 m tall floor with its window, in light tones so the
    /// vertex colour of each building tints the wall and barely the glass.
    /// </summary>
    public static Texture Facade() => Texture.FromFunction("facade", 64, 64, (u, v) =>
    {
        bool window = u > 0.18f && u < 0.82f && v > 0.22f && v < 0.80f;
        bool frame = !window && u > 0.14f && u < 0.86f && v > 0.18f && v < 0.84f;
        bool sill = u > 0.12f && u < 0.88f && v >= 0.84f && v < 0.89f;
        if (window)
        {
            bool mullion = MathF.Abs(u - 0.5f) < 0.02f || MathF.Abs(v - 0.45f) < 0.02f;
            if (mullion) return new Color(0.85f, 0.85f, 0.85f);
            float sky = 0.28f + 0.22f * (1 - v) + (u + v > 1.1f ? 0.08f : 0f);
            // The glass is marked clear in alpha, so the window can be lit at night.
            return new Color(sky * 0.55f, sky * 0.70f, sky, 0f);
        }
        if (frame || sill) return new Color(0.92f, 0.92f, 0.90f);
        float n = Hash((int)(u * 32), (int)(v * 32), 41) * 0.05f;
        return new Color(0.86f + n, 0.86f + n, 0.86f + n);
    });

    /// <summary>Hash of integer coordinates to 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise at (x, y), 0..1, tiling every `period` units.</summary>
    public static float Noise(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int a) => period > 0 ? ((a % period) + period) % period : a;
        float a00 = Hash(Wrap(x0), Wrap(y0), seed), a10 = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float a01 = Hash(Wrap(x0), Wrap(y0 + 1), seed), a11 = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a00 + (a10 - a00) * fx + (a01 - a00) * fy + (a00 - a10 - a01 + a11) * fx * fy;
    }

    // Two octaves of noise over the unit square that tile at the base frequency.
    private static float Fbm(float u, float v, int frequency, int seed) =>
        Noise(u * frequency, v * frequency, seed, frequency) * 0.65f +
        Noise(u * frequency * 2, v * frequency * 2, seed + 1, frequency * 2) * 0.35f;
}
