using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>Small low-poly props of streets and country, added to a builder of the plain vertex-coloured material.</summary>
public static class Props
{
    private static readonly Color Bark = Color.Rgb(96, 70, 48);
    private static readonly Color[] Leaves =
    {
        Color.Rgb(72, 128, 56), Color.Rgb(92, 140, 60), Color.Rgb(60, 110, 52), Color.Rgb(110, 150, 70), Color.Rgb(80, 120, 40),
    };
    private static readonly Color[] Needles = { Color.Rgb(46, 92, 58), Color.Rgb(38, 80, 52), Color.Rgb(56, 100, 60) };
    private static readonly Color Steel = Color.Rgb(90, 94, 100);

    /// <summary>A broadleaf tree standing at p, about 7 m tall at scale 1.</summary>
    public static void Tree(MeshBuilder b, Vector3 p, Random rng, float scale)
    {
        float trunk = 3.0f * scale;
        WorldShapes.Column(b, p, rng.NextSingle() * 90f, new Vector3(0.32f * scale, trunk + 0.6f, 0.32f * scale), Bark);
        var leaf = Leaves[rng.Next(Leaves.Length)].Scale(0.92f + rng.NextSingle() * 0.16f);
        WorldShapes.Crown(b, p + new Vector3(0, trunk + 1.7f * scale, 0), 2.4f * scale, 4.2f * scale, leaf, rng.NextSingle());
    }

    /// <summary>A conifer standing at p, about 9 m tall at scale 1.</summary>
    public static void Conifer(MeshBuilder b, Vector3 p, Random rng, float scale)
    {
        WorldShapes.Column(b, p, 0, new Vector3(0.4f * scale, 1.6f * scale, 0.4f * scale), Bark);
        var c = Needles[rng.Next(Needles.Length)];
        float twist = rng.NextSingle();
        WorldShapes.Cone(b, p + new Vector3(0, 1.2f * scale, 0), 2.4f * scale, 5.0f * scale, 5, c, c, twist);
        WorldShapes.Cone(b, p + new Vector3(0, 3.8f * scale, 0), 1.7f * scale, 4.4f * scale, 5, c.Scale(1.1f), c, twist + 0.6f);
    }

    /// <summary>A lamp post at p whose arm reaches out towards the heading (degrees).</summary>
    public static void StreetLight(MeshBuilder b, MeshBuilder glow, Vector3 p, float heading, MeshBuilder pool = null)
    {
        WorldShapes.Column(b, p, heading, new Vector3(0.18f, 7f, 0.18f), Steel);
        var m = WorldShapes.Place(p, heading);
        var arm = Vector3.Transform(new Vector3(0, 6.8f, -1.0f), m);
        WorldShapes.Prism(b, arm, heading, new Vector3(0.3f, 0.22f, 2.2f), Steel);
        var c = Vector3.Transform(new Vector3(0, 6.78f, -1.7f), m);
        var right = Vector3.Transform(new Vector3(0.13f, 0, 0), MathUtil.Yaw(heading));
        var along = Vector3.Transform(new Vector3(0, 0, 0.3f), MathUtil.Yaw(heading));
        // The lit lens faces down.
        glow.Quad(c - right - along, c + right - along, c + right + along, c - right + along, Color.Rgb(255, 236, 180));
        if (pool == null) return;
        // At night: a pool of light on the road under the head, and a halo round the lens seen from the street.
        var warm = new Color(1f, 0.82f, 0.52f, 0.55f);
        var ground = new Vector3(c.X, p.Y + 0.07f, c.Z);
        pool.Plane(Matrix4x4.CreateTranslation(ground), 11f, 11f, warm);
        var halo = new Color(1f, 0.9f, 0.7f, 0.8f);
        var r = Vector3.Normalize(right) * 0.7f;
        var f = Vector3.Normalize(along) * 0.7f;
        var h = new Vector3(0, 0.7f, 0);
        var lens = c - new Vector3(0, 0.1f, 0);
        pool.Quad(lens - r - h, lens + r - h, lens + r + h, lens - r + h, halo);
        pool.Quad(lens + r - h, lens - r - h, lens - r + h, lens + r + h, halo);
        pool.Quad(lens - f - h, lens + f - h, lens + f + h, lens - f + h, halo);
        pool.Quad(lens + f - h, lens - f - h, lens - f + h, lens + f + h, halo);
    }

    /// <summary>A park bench at p facing the heading.</summary>
    public static void Bench(MeshBuilder b, Vector3 p, float heading)
    {
        var wood = Color.Rgb(130, 90, 55);
        WorldShapes.Block(b, p + Vector3.Transform(new Vector3(0, 0.42f, 0), MathUtil.Yaw(heading)), heading, new Vector3(1.8f, 0.08f, 0.45f), wood);
        WorldShapes.Block(b, p + Vector3.Transform(new Vector3(0, 0.5f, 0.22f), MathUtil.Yaw(heading)), heading, new Vector3(1.8f, 0.45f, 0.06f), wood);
        foreach (float x in new[] { -0.8f, 0.8f })
            WorldShapes.Block(b, p + Vector3.Transform(new Vector3(x, 0, 0), MathUtil.Yaw(heading)), heading, new Vector3(0.08f, 0.42f, 0.4f), Steel);
    }

    /// <summary>
    /// A bus shelter at p whose open front faces the heading: back panel, side panels, roof and a
    /// bench; the panels are pale blue like glass.
    /// </summary>
    public static void Shelter(MeshBuilder b, Vector3 p, float heading, float width)
    {
        var frame = Color.Rgb(60, 64, 72);
        var glass = Color.Rgb(160, 190, 210);
        var m = WorldShapes.Place(p, heading);
        void Part(float x, float y, float z, Vector3 size, Color c) => b.Box(Matrix4x4.CreateTranslation(x, y, z) * m, size, c);
        float hw = width / 2;
        Part(0, 1.3f, 0.7f, new Vector3(width, 2.1f, 0.06f), glass);           // back
        Part(-hw, 1.3f, 0.1f, new Vector3(0.06f, 2.1f, 1.2f), glass);          // sides
        Part(hw, 1.3f, 0.1f, new Vector3(0.06f, 2.1f, 1.2f), glass);
        Part(0, 2.45f, 0.1f, new Vector3(width + 0.3f, 0.12f, 1.6f), frame);   // roof
        foreach (float x in new[] { -hw, hw })
            foreach (float z in new[] { -0.5f, 0.7f })
                Part(x, 1.2f, z, new Vector3(0.1f, 2.4f, 0.1f), frame);
        Part(0, 0.45f, 0.45f, new Vector3(width - 0.8f, 0.08f, 0.4f), Color.Rgb(130, 90, 55)); // bench
        Part(0, 2.2f, -0.55f, new Vector3(width, 0.3f, 0.05f), Color.Rgb(20, 60, 150));       // fascia
    }

    /// <summary>A fuel pump at p facing the heading.</summary>
    public static void Pump(MeshBuilder b, MeshBuilder glow, Vector3 p, float heading)
    {
        var m = WorldShapes.Place(p, heading);
        b.Box(Matrix4x4.CreateTranslation(0, 0.1f, 0) * m, new Vector3(1.4f, 0.2f, 3.0f), Color.Rgb(200, 200, 200));
        b.Box(Matrix4x4.CreateTranslation(0, 1.0f, 0) * m, new Vector3(0.6f, 1.8f, 0.9f), Color.Rgb(220, 40, 30));
        b.Box(Matrix4x4.CreateTranslation(0, 1.95f, 0) * m, new Vector3(0.7f, 0.2f, 1.0f), Color.Rgb(240, 240, 240));
        glow.Box(Matrix4x4.CreateTranslation(0.31f, 1.4f, 0) * m, new Vector3(0.02f, 0.35f, 0.5f), Color.Rgb(255, 250, 200));
        glow.Box(Matrix4x4.CreateTranslation(-0.31f, 1.4f, 0) * m, new Vector3(0.02f, 0.35f, 0.5f), Color.Rgb(255, 250, 200));
    }

    /// <summary>A run of post-and-rail fence from a to b.</summary>
    public static void Fence(MeshBuilder b, Vector3 a, Vector3 c, Color color)
    {
        float len = Vector3.Distance(a, c);
        if (len < 0.5f) return;
        var dir = (c - a) / len;
        float heading = MathUtil.HeadingDegrees(dir);
        var mid = (a + c) / 2;
        WorldShapes.Block(b, mid + new Vector3(0, 0.5f, 0), heading, new Vector3(0.08f, 0.12f, len), color);
        WorldShapes.Block(b, mid + new Vector3(0, 1.0f, 0), heading, new Vector3(0.08f, 0.12f, len), color);
        for (float s = 0; s <= len + 0.01f; s += 2.5f)
            WorldShapes.Block(b, a + dir * s, heading, new Vector3(0.14f, 1.2f, 0.14f), color.Scale(0.85f));
    }
}
