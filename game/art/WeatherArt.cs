using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Art;

/// <summary>Textures and meshes of night and weather: pools of lamplight, rain, drops on glass.</summary>
public static class WeatherArt
{
    /// <summary>A soft round spot, white, its alpha falling from the middle to nothing at the rim.</summary>
    public static Texture LightPool()
    {
        var t = Texture.FromFunction("light-pool", 64, 64, static (u, v) =>
        {
            float dx = u * 2 - 1, dy = v * 2 - 1;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return new Color(1, 1, 1, a * a);
        });
        t.Repeat = false;
        return t;
    }

    /// <summary>Headlight spill: bright at the near edge (v = 1), fading ahead and to the sides.</summary>
    public static Texture Beam()
    {
        var t = Texture.FromFunction("headlight-beam", 64, 64, static (u, v) =>
        {
            float side = 1f - MathF.Abs(u * 2 - 1);
            float a = Math.Clamp(side * 1.6f, 0f, 1f) * v;
            return new Color(1, 1, 1, a);
        });
        t.Repeat = false;
        return t;
    }

    /// <summary>
    /// Rain on a windscreen, one tile of about 60 cm: small round drops and a few running trails,
    /// clear between. Tiled across the glass.
    /// </summary>
    public static Texture Drops()
    {
        const int size = 128;
        var t = new Texture("windscreen-drops", size, size) { Repeat = true };
        var rng = new Random(77);
        t.Fill(new Color(1, 1, 1, 0));
        for (int i = 0; i < 140; i++)
        {
            int cx = rng.Next(size), cy = rng.Next(size);
            float r = 0.8f + rng.NextSingle() * 1.4f;
            for (int y = (int)(cy - r - 1); y <= cy + r + 1; y++)
                for (int x = (int)(cx - r - 1); x <= cx + r + 1; x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    // A bright rim and a clearer middle, as a drop on glass catches the light.
                    if (d <= r) t.Set((x + size) % size, (y + size) % size, new Color(1, 1, 1, 0.35f + 0.65f * (d / r)));
                }
            if (i % 7 == 0)
                for (int y = cy; y < cy + 8 + rng.Next(14); y++) t.Set(cx, y % size, new Color(1, 1, 1, 0.45f));
        }
        return t;
    }

    /// <summary>
    /// Rain streaks filling a box of the given width and height centred on the origin: thin
    /// upright quads turned every way, so they read from any view.
    /// </summary>
    public static Mesh Rain(int streaks, float width, float height, int seed)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        for (int i = 0; i < streaks; i++)
        {
            var c = new Vector3((rng.NextSingle() - 0.5f) * width, (rng.NextSingle() - 0.5f) * height, (rng.NextSingle() - 0.5f) * width);
            float a = rng.NextSingle() * MathF.PI;
            var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.012f;
            var up = new Vector3(0.04f, 0.55f, 0);
            b.Quad(c - side - up, c + side - up, c + side + up, c - side + up, Color.White);
        }
        return b.Build("rain");
    }
}
