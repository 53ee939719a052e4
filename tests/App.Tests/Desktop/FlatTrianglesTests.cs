namespace Coachline.App.Tests.Desktop;

public class FlatTrianglesTests
{
    // Two triangles of one quad (corners 0-1-2 and 0-2-3); the case changes one corner of the second.
    [Theory]
    [InlineData("same", true)]
    [InlineData("normal", false)]     // a rounded shape: each corner's own normal
    [InlineData("colour", false)]     // a colour fading over the face
    [InlineData("slot", false)]       // two materials meeting inside a triangle
    [InlineData("minus zero", false)] // -0 and +0 compare equal but are not the same bits
    public void Only_triangles_with_one_normal_colour_and_slot_at_all_corners_count_as_flat(string change, bool flat)
    {
        ushort[] indices = { 0, 1, 2, 0, 2, 3 };
        float[] normals = { 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0 };
        byte[] colours = { 10, 20, 30, 255, 10, 20, 30, 255, 10, 20, 30, 255, 10, 20, 30, 255 };
        float[] slots = { 2, 2, 2, 2 };
        switch (change)
        {
            case "normal": normals[9] = 0.1f; break;
            case "colour": colours[13] = 21; break;
            case "slot": slots[3] = 3; break;
            case "minus zero": normals[11] = -0f; break;
        }
        Assert.Equal(flat, MeshPartBuilder.FlatTriangles(indices, normals, colours, slots));
    }
}
