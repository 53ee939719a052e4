using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Art;

/// <summary>
/// Collects flat-shaded faces into one mesh, with texture coordinates given by the caller (a
/// function of position for textured bodies, or one fixed point for parts that take a plain
/// region of their texture). Faces are turned to face the given outward direction, so callers
/// name corners in any order. The engine's mesh builder holds the geometry.
/// </summary>
internal sealed class SurfaceBuilder
{
    private readonly MeshBuilder _mesh = new();

    public int VertexCount => _mesh.VertexCount;

    public Mesh Build(string name) => _mesh.Build(name);

    /// <summary>A four-cornered face (corners in order round its edge) facing `outward`.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color, Func<Vector3, Vector2> uv)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) (b, d) = (d, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int ia = _mesh.AddVertex(a, n, uv(a), color);
        int ib = _mesh.AddVertex(b, n, uv(b), color);
        int ic = _mesh.AddVertex(c, n, uv(c), color);
        int id = _mesh.AddVertex(d, n, uv(d), color);
        _mesh.AddTriangle(ia, ib, ic).AddTriangle(ia, ic, id);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color, Vector2 uv) =>
        Quad(a, b, c, d, outward, color, _ => uv);

    /// <summary>The same face seen from both sides (glass).</summary>
    public void DoubleQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color, Vector2 uv)
    {
        Quad(a, b, c, d, outward, color, uv);
        Quad(a, b, c, d, -outward, color, uv);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color, Func<Vector3, Vector2> uv)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int ia = _mesh.AddVertex(a, n, uv(a), color);
        int ib = _mesh.AddVertex(b, n, uv(b), color);
        int ic = _mesh.AddVertex(c, n, uv(c), color);
        _mesh.AddTriangle(ia, ib, ic);
    }

    /// <summary>An axis-aligned box between two corners, faces outward (or inward: a room to look into).</summary>
    public void Box(Vector3 min, Vector3 max, Color color, Vector2 uv, bool inward = false, Faces skip = Faces.None)
    {
        float k = inward ? -1 : 1;
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        if ((skip & Faces.PosX) == 0) Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), new(k, 0, 0), color, uv);
        if ((skip & Faces.NegX) == 0) Quad(new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1), new(-k, 0, 0), color, uv);
        if ((skip & Faces.PosY) == 0) Quad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), new(0, k, 0), color, uv);
        if ((skip & Faces.NegY) == 0) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), new(0, -k, 0), color, uv);
        if ((skip & Faces.PosZ) == 0) Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(0, 0, k), color, uv);
        if ((skip & Faces.NegZ) == 0) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), new(0, 0, -k), color, uv);
    }

    /// <summary>A box of the given cross-section stretched from one point to another (arms, rails).</summary>
    public void Beam(Vector3 from, Vector3 to, float thickness, Color color, Vector2 uv)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var dir = axis / len;
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side) * (thickness / 2);
        var up = Vector3.Normalize(Vector3.Cross(side, dir)) * (thickness / 2);
        Vector3 P(float s, float u, float t) => from + axis * t + side * s + up * u;
        var centre = (from + to) / 2;
        void F(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, (a + b + c + d) / 4 - centre, color, uv);
        F(P(-1, -1, 0), P(1, -1, 0), P(1, 1, 0), P(-1, 1, 0));
        F(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        F(P(-1, -1, 0), P(1, -1, 0), P(1, -1, 1), P(-1, -1, 1));
        F(P(-1, 1, 0), P(1, 1, 0), P(1, 1, 1), P(-1, 1, 1));
        F(P(-1, -1, 0), P(-1, 1, 0), P(-1, 1, 1), P(-1, -1, 1));
        F(P(1, -1, 0), P(1, 1, 0), P(1, 1, 1), P(1, -1, 1));
    }

    /// <summary>Appends a mesh made by <see cref="MeshBuilder"/>, placed by a matrix, with one texture point.</summary>
    public void Append(Mesh m, Matrix4x4 place, Color color, Vector2 uv)
    {
        int s = _mesh.VertexCount;
        for (int k = 0; k < m.Vertices.Length; k++)
        {
            var normal = k < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[k], place)) : Vector3.UnitY;
            var vc = k < m.Colors.Length ? m.Colors[k] : Color.White;
            _mesh.AddVertex(Vector3.Transform(m.Vertices[k], place), normal, uv, new Color(vc.R * color.R, vc.G * color.G, vc.B * color.B, vc.A * color.A));
        }
        for (int i = 0; i + 2 < m.Indices.Length; i += 3) _mesh.AddTriangle(s + m.Indices[i], s + m.Indices[i + 1], s + m.Indices[i + 2]);
    }

    [Flags]
    public enum Faces { None = 0, PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32 }
}
