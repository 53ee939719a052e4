/*
 * Checks MeshBuilder by building meshes from several parts and inspecting the arrays of the
 * result. The point throughout is that a part added later must index its own vertices, so the
 * expected indices are worked out from the number of vertices before it.
 */
namespace Coachline.Engine.Tests.Rendering;

/// <summary>
/// Meshes built of quads, triangles and boxes: every face indexes its own corners, faces point
/// outwards, and the parts keep their colours, however many are added one after another.
/// </summary>
public class MeshBuilderTests
{
    [Fact]
    public void Boxes_in_a_row_are_closed_and_face_outwards()
    {
        var b = new MeshBuilder();
        // Spread over all three axes, so that a box built around the wrong centre shows.
        var centres = Enumerable.Range(0, 40).Select(k => new Vector3(k * 3f, k % 3, -k)).ToArray();
        var colours = centres.Select((_, k) => new Color(k / 40f, 0.5f, 1f - k / 40f)).ToArray();
        for (int k = 0; k < centres.Length; k++) b.Box(centres[k], new Vector3(1f, 2f, 0.5f + k * 0.01f), colours[k]);
        b.Triangle(new Vector3(0, 10, 0), new Vector3(1, 10, 0), new Vector3(0, 11, 0), Color.White);
        var m = b.Build("row");

        // A box has 6 faces of 4 corners, 24 vertices, and 12 triangles, 36 indices. The triangle
        // adds 3 of each.
        Assert.Equal(40 * 24 + 3, m.Vertices.Length);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.Equal(m.Vertices.Length, m.Colors.Length);
        Assert.Equal(40 * 36 + 3, m.Indices.Length);
        for (int k = 0; k < centres.Length; k++)
        {
            for (int f = 0; f < 12; f++)
            {
                int i0 = m.Indices[k * 36 + f * 3], i1 = m.Indices[k * 36 + f * 3 + 1], i2 = m.Indices[k * 36 + f * 3 + 2];
                foreach (int i in new[] { i0, i1, i2 })
                {
                    // Box 2, for example, may only use vertices 48 to 71.
                    Assert.InRange(i, k * 24, k * 24 + 23);
                    Assert.Equal(colours[k], m.Colors[i]);
                }
                var a = m.Vertices[i0];
                var normal = Vector3.Normalize(Vector3.Cross(m.Vertices[i1] - a, m.Vertices[i2] - a));
                // From the box's centre to the middle of the triangle. The winding is right when
                // the normal computed from it points the same way.
                var outwards = (a + m.Vertices[i1] + m.Vertices[i2]) / 3 - centres[k];
                Assert.True(Vector3.Dot(normal, outwards) > 0, $"box {k} face {f} faces inwards");
                Assert.True(Vector3.Distance(normal, m.Normals[i0]) < 1e-4f, $"box {k} face {f}: the vertex normal is not the face's");
            }
        }
        // The 40 boxes take 40 * 24 = 960 vertices, so the triangle starts at 960.
        Assert.Equal(new[] { 960, 961, 962 }, m.Indices[^3..]);
        // The triangle's edges run along X and then Y, and their cross product is +Z.
        Assert.Equal(Vector3.UnitZ, m.Normals[^1]);
    }

    [Fact]
    public void Quad_corners_carry_the_texture_scale()
    {
        var m = new MeshBuilder()
            .Quad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, Color.White, new Vector2(2, 3))
            .Quad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, Color.White)
            .Build();
        // The first corner gets the full V scale and the third the full U scale with V at 0.
        // Without a scale both are 1.
        Assert.Equal(new[] { new Vector2(0, 3), new Vector2(2, 3), new Vector2(2, 0), Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0), Vector2.Zero }, m.Uvs);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, m.Indices);
    }
}
