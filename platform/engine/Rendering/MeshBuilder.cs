/*
 * Gathers vertices and triangle indices in growing lists and copies them into a Mesh on Build.
 * Shape methods append after whatever is there, using the current vertex count as their base
 * index, so calls chain in any order. Box and Plane go through Quad, cylinder caps through
 * Triangle, and Capsule joins a Cylinder to two half Spheres. Matrices are applied as points are
 * added, so the mesh holds placed positions.
 */
using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Builds meshes in code: boxes, cylinders, planes, capsules, and combinations of them placed by a
/// matrix, each part with its own vertex colour. Units are metres.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first four lists run in parallel: entry k of each describes vertex k, so whatever adds a
    /// position must also add a normal, a texture coordinate and a colour. The index list holds
    /// triples pointing into them.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public Mesh Build(string name = "mesh")
    {
        // ToArray copies, so adding to the builder later leaves this mesh alone, and a second
        // Build contains the earlier shapes again. Mesh does not refresh its bounds when Vertices
        // is set, hence the call below.
        var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Adds one vertex and returns its index, for builders that shape their own faces.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle of vertices added before (counter-clockwise seen from its front).</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
        return this;
    }

    /// <summary>
    /// Corners run counter-clockwise seen from the front and split into triangles a-b-c and a-c-d.
    /// One flat normal from a, b and c serves all four, so those three must not be in line and d
    /// should lie in their plane. A uvScale of zero counts as one whole texture.
    /// </summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int s = _v.Count;
        // Worlds are built of many thousand quads: each list grows once per quad, not per item.
        var v = Grow(_v, 4);
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        Grow(_n, 4).Fill(n);
        Grow(_c, 4).Fill(color);
        var uv = Grow(_uv, 4);
        uv[0] = new Vector2(0, uvScale.Y); uv[1] = new Vector2(uvScale.X, uvScale.Y); uv[2] = new Vector2(uvScale.X, 0); uv[3] = new Vector2(0, 0);
        var i = Grow(_i, 6);
        i[0] = s; i[1] = s + 1; i[2] = s + 2; i[3] = s; i[4] = s + 2; i[5] = s + 3;
        return this;
    }

    /// <summary>
    /// Returns a view of just the new slots, whose contents are unspecified until the caller writes
    /// them all. The span is taken after SetCount because growth may move the storage, and it must
    /// not be used once the same list grows again.
    /// </summary>
    private static Span<T> Grow<T>(List<T> list, int count)
    {
        int at = list.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, at + count);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(at, count);
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int s = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int k = 0; k < 3; k++) { _n.Add(n); _c.Add(color); _uv.Add(Vector2.Zero); }
        _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        return this;
    }

    /// <summary>An axis-aligned box of the given size centred at centre (counter-clockwise faces seen from outside).</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Color color, bool uvByMetre = false) => Box(Matrix4x4.CreateTranslation(centre), size, color, uvByMetre);

    /// <summary>
    /// P scales corner signs by the half size, then applies the matrix, so Quad derives each normal
    /// from placed corners. With uvByMetre, size (4, 3, 2) repeats the texture 4 by 3 on the Z
    /// faces, 2 by 3 on X and 4 by 2 on Y.
    /// </summary>
    public MeshBuilder Box(Matrix4x4 place, Vector3 size, Color color, bool uvByMetre = false)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), place);
        Vector2 S(float a, float b) => uvByMetre ? new Vector2(a, b) : Vector2.One;
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, S(size.X, size.Y));     // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color, S(size.X, size.Y)); // -Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color, S(size.Z, size.Y));     // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, S(size.Z, size.Y)); // -X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color, S(size.X, size.Z));     // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, S(size.X, size.Z)); // -Y
        return this;
    }

    /// <summary>A cylinder along local Y, of radius and height, centred at the origin of place.</summary>
    public MeshBuilder Cylinder(Matrix4x4 place, float radius, float height, int sides, Color color, bool caps = true)
    {
        float hh = height / 2;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var b0 = Vector3.Transform(p0 - new Vector3(0, hh, 0), place);
            var b1 = Vector3.Transform(p1 - new Vector3(0, hh, 0), place);
            var t0 = Vector3.Transform(p0 + new Vector3(0, hh, 0), place);
            var t1 = Vector3.Transform(p1 + new Vector3(0, hh, 0), place);
            int s = _v.Count;
            // p0 and p1 have no height, so they point straight out from the axis, and
            // TransformNormal ignores the matrix's translation. Neighbouring sides repeat their
            // shared edge with equal normals, which shades the wall as round.
            var n0 = Vector3.Normalize(Vector3.TransformNormal(p0, place));
            var n1 = Vector3.Normalize(Vector3.TransformNormal(p1, place));
            _v.Add(b0); _v.Add(t0); _v.Add(t1); _v.Add(b1);
            _n.Add(n0); _n.Add(n0); _n.Add(n1); _n.Add(n1);
            for (int q = 0; q < 4; q++) _c.Add(color);
            _uv.Add(new Vector2(k / (float)sides, 1)); _uv.Add(new Vector2(k / (float)sides, 0)); _uv.Add(new Vector2((k + 1) / (float)sides, 0)); _uv.Add(new Vector2((k + 1) / (float)sides, 1));
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2); _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
            if (caps)
            {
                var top = Vector3.Transform(new Vector3(0, hh, 0), place);
                var bot = Vector3.Transform(new Vector3(0, -hh, 0), place);
                // Caps need their own vertices because their normals run along the axis. The rim
                // order is reversed between top and bottom so both face outwards. Each side then
                // costs 10 vertices instead of 4.
                Triangle(top, t1, t0, color);
                Triangle(bot, b0, b1, color);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle on local XZ facing +Y, of width (X) and depth (Z).</summary>
    public MeshBuilder Plane(Matrix4x4 place, float width, float depth, Color color, Vector2 uvScale = default)
    {
        float w = width / 2, d = depth / 2;
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), place);
        // Starting from the +Z edge makes Quad's cross product point to local +Y.
        return Quad(P(-w, d), P(w, d), P(w, -d), P(-w, -d), color, uvScale);
    }

    /// <summary>A capsule along local Y: total height, radius, a few rings (low-poly figures).</summary>
    public MeshBuilder Capsule(Matrix4x4 place, float radius, float height, Color color, int sides = 8)
    {
        // A height below twice the radius leaves no body, so the result is a full sphere. Radius
        // 0.3 and height 1.8 give a body of 1.2, with tips at 0.9 above and below the centre.
        float body = Math.Max(0, height - 2 * radius);
        Cylinder(place, radius, body, sides, color, caps: false);
        // The shift stands left of place, so it applies first, in the capsule's own space, and a
        // tilted capsule keeps its ends on its axis.
        Sphere(Matrix4x4.CreateTranslation(0, body / 2, 0) * place, radius, color, sides, 3, upperOnly: true);
        Sphere(Matrix4x4.CreateTranslation(0, -body / 2, 0) * place, radius, color, sides, 3, lowerOnly: true);
        return this;
    }

    /// <summary>A low-poly UV sphere (or one hemisphere).</summary>
    public MeshBuilder Sphere(Matrix4x4 place, float radius, Color color, int sides = 8, int rings = 4, bool upperOnly = false, bool lowerOnly = false)
    {
        // Here rings counts bands per hemisphere, numbered from the bottom pole: 4 gives 8 bands
        // of 22.5 degrees, the upper half being 4 to 7. Setting both flags yields the whole
        // sphere.
        int r0 = lowerOnly ? 0 : upperOnly ? rings : 0;
        int r1 = upperOnly ? 2 * rings : lowerOnly ? rings : 2 * rings;
        for (int r = r0; r < r1; r++)
        {
            float p0 = -MathF.PI / 2 + r * MathF.PI / (2 * rings), p1 = -MathF.PI / 2 + (r + 1) * MathF.PI / (2 * rings);
            for (int k = 0; k < sides; k++)
            {
                float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
                Vector3 S(float p, float a) => new(MathF.Cos(p) * MathF.Cos(a) * radius, MathF.Sin(p) * radius, MathF.Cos(p) * MathF.Sin(a) * radius);
                var a = Vector3.Transform(S(p0, a0), place);
                var b = Vector3.Transform(S(p0, a1), place);
                var c = Vector3.Transform(S(p1, a1), place);
                var d = Vector3.Transform(S(p1, a0), place);
                int s = _v.Count;
                // Going a, d, c, b keeps the front outwards, as in Cylinder. At a pole two corners
                // practically coincide, leaving one triangle of the pair without area.
                _v.Add(a); _v.Add(d); _v.Add(c); _v.Add(b);
                var centre = Vector3.Transform(Vector3.Zero, place);
                foreach (var q in new[] { a, d, c, b }) { _n.Add(Vector3.Normalize(q - centre)); _c.Add(color); _uv.Add(Vector2.Zero); }
                _i.Add(s); _i.Add(s + 1); _i.Add(s + 2); _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
            }
        }
        return this;
    }

    /// <summary>Appends another mesh placed by a matrix, tinting its vertex colours.</summary>
    public MeshBuilder Append(Mesh m, Matrix4x4 place, Color? tint = null)
    {
        // Taken before any vertex is added, since the source indices count from zero: with 8
        // vertices present, index 2 becomes 10. Attribute arrays shorter than Vertices are padded
        // with an up normal, zero texture coordinates and white, which keeps the lists parallel.
        int s = _v.Count;
        for (int k = 0; k < m.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(m.Vertices[k], place));
            _n.Add(k < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[k], place)) : Vector3.UnitY);
            _uv.Add(k < m.Uvs.Length ? m.Uvs[k] : Vector2.Zero);
            var c = k < m.Colors.Length ? m.Colors[k] : Color.White;
            if (tint is { } t) c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            _c.Add(c);
        }
        foreach (var i in m.Indices) _i.Add(s + i);
        return this;
    }

    /// <summary>
    /// White vertex colours leave the material's colour unchanged, as the two are multiplied.
    /// </summary>
    public static Mesh BoxMesh(Vector3 size, Color? color = null) => new MeshBuilder().Box(Vector3.Zero, size, color ?? Color.White).Build("box");
    public static Mesh CylinderMesh(float radius, float height, int sides = 12) => new MeshBuilder().Cylinder(Matrix4x4.Identity, radius, height, sides, Color.White).Build("cylinder");
    public static Mesh PlaneMesh(float width, float depth, Vector2 uvScale = default) => new MeshBuilder().Plane(Matrix4x4.Identity, width, depth, Color.White, uvScale).Build("plane");
    public static Mesh CapsuleMesh(float radius, float height) => new MeshBuilder().Capsule(Matrix4x4.Identity, radius, height, Color.White).Build("capsule");
}
