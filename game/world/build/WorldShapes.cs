using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>Low-poly pieces the world is built from, added to a mesh builder. Metres; y up.</summary>
public static class WorldShapes
{
    /// <summary>Rotation about +Y by a heading in degrees, then a move.</summary>
    public static Matrix4x4 Place(Vector3 position, float heading = 0f) =>
        Matrix4x4.CreateRotationY(heading * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The four walls of a box standing on its base (position = centre of the base), texture
    /// tiled so that one tile covers tileW × tileH metres; optionally the top face.
    /// </summary>
    public static void Walls(MeshBuilder b, Vector3 basePos, float heading, Vector3 size, Color color, float tileW, float tileH, bool top = false)
    {
        var m = Place(basePos, heading);
        float hx = size.X / 2, hz = size.Z / 2, h = size.Y;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float tilesUp = MathF.Max(1, MathF.Round(h / tileH));
        float tx = MathF.Max(1, MathF.Round(size.X / tileW)), tz = MathF.Max(1, MathF.Round(size.Z / tileW));
        b.Quad(P(-hx, 0, hz), P(hx, 0, hz), P(hx, h, hz), P(-hx, h, hz), color, new Vector2(tx, tilesUp));
        b.Quad(P(hx, 0, -hz), P(-hx, 0, -hz), P(-hx, h, -hz), P(hx, h, -hz), color, new Vector2(tx, tilesUp));
        b.Quad(P(hx, 0, hz), P(hx, 0, -hz), P(hx, h, -hz), P(hx, h, hz), color, new Vector2(tz, tilesUp));
        b.Quad(P(-hx, 0, -hz), P(-hx, 0, hz), P(-hx, h, hz), P(-hx, h, -hz), color, new Vector2(tz, tilesUp));
        if (top) b.Quad(P(-hx, h, hz), P(hx, h, hz), P(hx, h, -hz), P(-hx, h, -hz), color);
    }

    /// <summary>A box standing on its base, all six faces (position = centre of the base).</summary>
    public static void Block(MeshBuilder b, Vector3 basePos, float heading, Vector3 size, Color color) =>
        b.Box(Matrix4x4.CreateTranslation(0, size.Y / 2, 0) * Place(basePos, heading), size, color);

    /// <summary>The four sides of a box standing on its base, without top or bottom (posts, trunks, plinths).</summary>
    public static void Column(MeshBuilder b, Vector3 basePos, float heading, Vector3 size, Color color) =>
        Walls(b, basePos, heading, size, color, 1e6f, 1e6f);

    /// <summary>A box standing on its base without its bottom face, which nobody sees.</summary>
    public static void Prism(MeshBuilder b, Vector3 basePos, float heading, Vector3 size, Color color) =>
        Walls(b, basePos, heading, size, color, 1e6f, 1e6f, top: true);

    /// <summary>A gable roof over a box of width (x) and depth (z) whose ridge runs along x.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 eavesCentre, float heading, float width, float depth, float rise, Color roof, Color gable)
    {
        var m = Place(eavesCentre, heading);
        float hx = width / 2 + 0.3f, hz = depth / 2 + 0.4f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var ridgeA = P(-hx, rise, 0);
        var ridgeB = P(hx, rise, 0);
        b.Quad(P(-hx, 0, hz), P(hx, 0, hz), ridgeB, ridgeA, roof);
        b.Quad(P(hx, 0, -hz), P(-hx, 0, -hz), ridgeA, ridgeB, roof);
        b.Triangle(P(hx - 0.3f, 0, hz - 0.4f), P(hx - 0.3f, 0, -hz + 0.4f), P(hx - 0.3f, rise, 0), gable);
        b.Triangle(P(-hx + 0.3f, 0, -hz + 0.4f), P(-hx + 0.3f, 0, hz - 0.4f), P(-hx + 0.3f, rise, 0), gable);
    }

    /// <summary>A cone standing on its base, sides faces, colour fading from base to tip.</summary>
    public static void Cone(MeshBuilder b, Vector3 basePos, float radius, float height, int sides, Color baseColor, Color tipColor, float twist = 0f)
    {
        var tip = basePos + new Vector3(0, height, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = twist + k * MathF.Tau / sides, a1 = twist + (k + 1) * MathF.Tau / sides;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // Flat-shaded faces read better at low poly; the tip gets the lighter colour.
            b.Triangle(p1, p0, tip, Color.Lerp(baseColor, tipColor, 0.5f));
        }
    }

    /// <summary>A round crown of foliage: a five-sided ball of a pointed top, a band and a blunt bottom, faceted.</summary>
    public static void Crown(MeshBuilder b, Vector3 centre, float radius, float height, Color color, float twist)
    {
        const int sides = 5;
        var top = centre + new Vector3(0, height / 2, 0);
        var bottom = centre - new Vector3(0, height / 2, 0);
        float bandHalf = height * 0.18f;
        for (int k = 0; k < sides; k++)
        {
            float a0 = twist + k * MathF.Tau / sides, a1 = twist + (k + 1) * MathF.Tau / sides;
            var r0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var r1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var u0 = centre + r0 + new Vector3(0, bandHalf, 0);
            var u1 = centre + r1 + new Vector3(0, bandHalf, 0);
            var l0 = centre + r0 * 0.85f - new Vector3(0, bandHalf, 0);
            var l1 = centre + r1 * 0.85f - new Vector3(0, bandHalf, 0);
            b.Triangle(u1, u0, top, color.Scale(1.1f));
            b.Quad(l1, l0, u0, u1, color);
            b.Triangle(l0, l1, bottom, color.Scale(0.78f));
        }
    }

    /// <summary>A flat rectangle at height y with texture tiled every `tile` metres, rotated by heading.</summary>
    public static void Ground(MeshBuilder b, Vector3 centre, float heading, float width, float depth, Color color, float tile)
    {
        var m = Place(centre, heading);
        float w = width / 2, d = depth / 2;
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), m);
        var uv = tile > 0 ? new Vector2(width / tile, depth / tile) : Vector2.One;
        b.Quad(P(-w, d), P(w, d), P(w, -d), P(-w, -d), color, uv);
    }

    /// <summary>
    /// A band along a polyline between lateral offsets (negative = left of travel) at height y,
    /// with mitred joins; texture v runs along by `tile` metres.
    /// </summary>
    public static void Band(MeshBuilder b, IReadOnlyList<Vector3> line, float fromOffset, float toOffset, float y, Color color, float tile = 0f)
    {
        if (line.Count < 2) return;
        float along = 0;
        Vector3 prevL = default, prevR = default;
        float prevAlong = 0;
        for (int i = 0; i < line.Count; i++)
        {
            var right = MitreRight(line, i, out float scale);
            var p = new Vector3(line[i].X, y, line[i].Z);
            var l = p + right * (fromOffset * scale);
            var r = p + right * (toOffset * scale);
            if (i > 0)
            {
                along += Vector3.Distance(line[i - 1], line[i]);
                float v0 = tile > 0 ? prevAlong / tile : 0, v1 = tile > 0 ? along / tile : 1;
                float u = tile > 0 ? (toOffset - fromOffset) / tile : 1;
                AddQuadUv(b, prevL, prevR, r, l, color, new Vector2(0, v0), new Vector2(u, v0), new Vector2(u, v1), new Vector2(0, v1));
            }
            prevL = l;
            prevR = r;
            prevAlong = along;
        }
    }

    /// <summary>Dashes along a polyline at a lateral offset: dash metres painted, gap metres not.</summary>
    public static void Dashes(MeshBuilder b, IReadOnlyList<Vector3> line, float offset, float width, float dash, float gap, float y, Color color, float startAt = 0f)
    {
        float period = dash + gap;
        float walked = 0;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var c = line[i];
            float seg = Vector3.Distance(a, c);
            if (seg < 1e-3f) continue;
            var dir = (c - a) / seg;
            var right = new Vector3(-dir.Z, 0, dir.X);
            // Dashes are placed by distance along the whole line so they do not restart at bends.
            float first = MathF.Ceiling((walked - startAt) / period) * period + startAt;
            for (float s = first; s < walked + seg; s += period)
            {
                float s0 = MathF.Max(s, walked) - walked;
                float s1 = MathF.Min(s + dash, walked + seg) - walked;
                if (s1 - s0 < 0.2f) continue;
                var p0 = a + dir * s0 + right * offset;
                var p1 = a + dir * s1 + right * offset;
                var hw = right * (width / 2);
                var up = new Vector3(0, y, 0);
                b.Quad(p0 - hw + up, p0 + hw + up, p1 + hw + up, p1 - hw + up, color);
            }
            walked += seg;
        }
    }

    /// <summary>A flat polygon fan (junction patches, roundabout islands) at height y.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float radius, int sides, float y, Color color, float tile = 0f)
    {
        var c = new Vector3(centre.X, y, centre.Z);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = c + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = c + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            if (tile > 0)
            {
                Vector2 Uv(Vector3 p) => new(p.X / tile, p.Z / tile);
                AddTriangleUv(b, c, p1, p0, color, Uv(c), Uv(p1), Uv(p0));
            }
            else b.Triangle(c, p1, p0, color);
        }
    }

    /// <summary>
    /// A quad showing part of a texture: corners bottom-left, bottom-right, top-right, top-left as
    /// seen from its front; uvMin is the cell's top-left, uvMax its bottom-right.
    /// </summary>
    public static void TexturedQuad(MeshBuilder b, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var n = Vector3.Normalize(Vector3.Cross(br - bl, tr - bl));
        var quad = new Mesh
        {
            Vertices = new[] { bl, br, tr, tl },
            Normals = new[] { n, n, n, n },
            Uvs = new[] { new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), uvMin },
            Colors = new[] { color, color, color, color },
            Indices = QuadIndices,
        };
        b.Append(quad, Matrix4x4.Identity);
    }

    /// <summary>A sign board on two posts, its lettered face towards the board's forward (-Z of heading).</summary>
    public static void SignBoard(MeshBuilder frame, MeshBuilder face, Vector3 basePos, float heading, float width, float height, float bottom,
        Color frameColor, (Vector2 Min, Vector2 Max) cell)
    {
        var m = Place(basePos, heading);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float hw = width / 2, depth = 0.12f;
        frame.Box(Matrix4x4.CreateTranslation(0, bottom + height / 2, 0) * m, new Vector3(width + 0.2f, height + 0.2f, depth), frameColor);
        foreach (float x in new[] { -hw + 0.3f, hw - 0.3f })
            frame.Box(Matrix4x4.CreateTranslation(x, (bottom + 0.1f) / 2, 0.12f) * m, new Vector3(0.14f, bottom + 0.1f, 0.14f), new Color(0.45f, 0.47f, 0.5f));
        float z = -depth / 2 - 0.015f, y0 = bottom, y1 = bottom + height;
        TexturedQuad(face, P(hw, y0, z), P(-hw, y0, z), P(-hw, y1, z), P(hw, y1, z), Color.White, cell.Min, cell.Max);
    }

    // Unit right vector at a polyline point and the mitre stretch that keeps the band's width.
    private static Vector3 MitreRight(IReadOnlyList<Vector3> line, int i, out float scale)
    {
        Vector3 DirAt(int k) => Vector3.Normalize(Flat(line[k + 1] - line[k]));
        Vector3 R(Vector3 d) => new(-d.Z, 0, d.X);
        scale = 1f;
        if (i == 0) return R(DirAt(0));
        if (i == line.Count - 1) return R(DirAt(line.Count - 2));
        var r0 = R(DirAt(i - 1));
        var r1 = R(DirAt(i));
        var m = r0 + r1;
        if (m.LengthSquared() < 1e-6f) return r1;
        m = Vector3.Normalize(m);
        float cos = Vector3.Dot(m, r1);
        scale = cos > 0.3f ? 1f / cos : 1f / 0.3f;
        return m;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // MeshBuilder's quads take one uv scale; bands and discs need their own coordinates, so
    // these append a one-face mesh (scene build only).
    private static void AddQuadUv(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
        if (n.Y < 0) { (a, bb, c, d) = (d, c, bb, a); (ua, ub, uc, ud) = (ud, uc, ub, ua); n = -n; }
        var quad = new Mesh
        {
            Vertices = new[] { a, bb, c, d },
            Normals = new[] { n, n, n, n },
            Uvs = new[] { ua, ub, uc, ud },
            Colors = new[] { color, color, color, color },
            Indices = QuadIndices,
        };
        b.Append(quad, Matrix4x4.Identity);
    }

    private static void AddTriangleUv(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
        if (n.Y < 0) { (bb, c) = (c, bb); (ub, uc) = (uc, ub); n = -n; }
        var triangle = new Mesh
        {
            Vertices = new[] { a, bb, c },
            Normals = new[] { n, n, n },
            Uvs = new[] { ua, ub, uc },
            Colors = new[] { color, color, color },
            Indices = TriangleIndices,
        };
        b.Append(triangle, Matrix4x4.Identity);
    }

    private static readonly int[] QuadIndices = { 0, 1, 2, 0, 2, 3 };
    private static readonly int[] TriangleIndices = { 0, 1, 2 };
}
