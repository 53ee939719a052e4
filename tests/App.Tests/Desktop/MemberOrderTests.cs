namespace Coachline.App.Tests.Desktop;

public class MemberOrderTests
{
    // Three members in a row along x (each one triangle), built west to east.
    private static MemberOrder Row()
    {
        var order = new MemberOrder();
        ushort[] indices = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };
        var ranges = new List<(int, int)> { (0, 3), (3, 3), (6, 3) };
        var bounds = new List<Aabb>
        {
            new(new Vector3(-110, 0, -10), new Vector3(-90, 50, 10)),
            new(new Vector3(-10, 0, -10), new Vector3(10, 50, 10)),
            new(new Vector3(90, 0, -10), new Vector3(110, 50, 10)),
        };
        order.Reset(indices, ranges, bounds);
        return order;
    }

    [Theory]
    [InlineData(-300f, new[] { 0, 1, 2 }, 190f)]   // west of the row: as built
    [InlineData(300f, new[] { 2, 1, 0 }, 190f)]    // east of it: reversed
    [InlineData(30f, new[] { 1, 2, 0 }, 20f)]      // just east of the middle one
    public void Members_go_nearest_first_each_keeping_its_own_triangles(float eyeX, int[] expected, float nearest)
    {
        var order = Row();
        order.Update(new Vector3(eyeX, 20, 0));
        Assert.Equal(nearest, order.Nearest, 3);
        var sorted = order.Sorted.ToArray();
        Assert.Equal(9, sorted.Length);
        for (int place = 0; place < 3; place++)
        {
            int m = expected[place];
            Assert.Equal(m, order.MemberAt(place));
            Assert.Equal(new[] { 3 * m, 3 * m + 1, 3 * m + 2 }, sorted.Skip(3 * place).Take(3).Select(i => (int)i));
        }
    }

    [Fact]
    public void Only_a_change_of_order_asks_for_an_upload_and_a_rebuild_starts_from_the_built_order()
    {
        var order = Row();
        Assert.False(order.Update(new Vector3(-300, 20, 0)));  // already nearest first
        Assert.True(order.Update(new Vector3(300, 20, 0)));
        Assert.False(order.Update(new Vector3(310, 25, 5)));   // moved, same order

        // Standing inside two members' bounds at once: a tie keeps the order it had.
        var wide = new MemberOrder();
        wide.Reset(new ushort[] { 0, 1, 2, 3, 4, 5 }, new List<(int, int)> { (0, 3), (3, 3) },
            new List<Aabb> { new(new Vector3(-50), new Vector3(50)), new(new Vector3(-40), new Vector3(40)) });
        Assert.False(wide.Update(Vector3.Zero));

        order.Reset(new ushort[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, new List<(int, int)> { (0, 3), (3, 3), (6, 3) },
            new List<Aabb> { new(new Vector3(0), new Vector3(1)), new(new Vector3(5), new Vector3(6)), new(new Vector3(9), new Vector3(10)) });
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, order.Sorted.ToArray());
        Assert.Equal(0, order.MemberAt(0));
    }

    // Looking along -z from the eye, 60 degrees high, 16:9.
    private static Frustum View(Vector3 eye, float yawDegrees = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return Frustum.FromViewProjection(CameraMath.View(eye, rotation) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 1000f));
    }

    private static int[] DrawnMembers(MemberOrder order) => order.Drawn.ToArray().Where((_, k) => k % 3 == 0).Select(i => i / 3).ToArray();

    [Theory]
    [InlineData(0f, 60f, new[] { 1 })]          // close before the middle one: the others lie outside the view
    [InlineData(100f, 60f, new[] { 2 })]        // close before the east one
    [InlineData(0f, 400f, new[] { 1, 0, 2 })]   // far back: all of them, nearest first
    public void Only_the_pieces_in_view_are_drawn_nearest_first(float eyeX, float eyeZ, int[] expected)
    {
        var order = Row();
        var eye = new Vector3(eyeX, 20, eyeZ);
        order.Update(eye, View(eye));
        Assert.Equal(expected, DrawnMembers(order));
        Assert.Equal(9, order.Sorted.Length);   // the whole order is still kept
    }

    [Fact]
    public void The_drawn_indices_are_rewritten_only_when_the_order_or_the_pieces_in_view_change()
    {
        var order = Row();
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, order.Drawn.ToArray());   // as uploaded
        var far = new Vector3(-300, 20, 900);
        Assert.False(order.Update(far, View(far)));      // all in view, already nearest first
        var near = new Vector3(0, 20, 60);
        Assert.True(order.Update(near, View(near)));     // two leave the view
        Assert.False(order.Update(near, View(near)));
        Assert.True(order.Update(near, View(near, 180f)));   // turned round: nothing to draw
        Assert.True(order.Drawn.IsEmpty);

        order.Reset(new ushort[] { 0, 1, 2, 3, 4, 5 }, new List<(int, int)> { (0, 3), (3, 3) },
            new List<Aabb> { new(new Vector3(0), new Vector3(1)), new(new Vector3(5), new Vector3(6)) });
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, order.Drawn.ToArray());
    }

    [Fact]
    public void A_merged_mesh_is_cut_into_pieces_of_neighbouring_triangles_in_build_order()
    {
        // Two triangles of one tree at x = 0, one of a tree at x = 30, then one more at x = 2,
        // which comes after the far tree in build order and so starts a piece of its own.
        float[] positions =
        {
            0, 0, 0,   1, 0, 0,   0, 5, 0,
            0, 6, 0,   1, 6, 0,   0, 9, 1,
            30, 0, 0,  31, 0, 0,  30, 5, 0,
            2, 0, 0,   3, 0, 0,   2, 4, 0,
        };
        ushort[] indices = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
        var ranges = new List<(int Start, int Count)> { (99, 99) };   // what was there stays
        var bounds = new List<Aabb> { Aabb.Empty };
        MemberOrder.Split(indices, positions, 0, indices.Length, 10f, ranges, bounds);
        Assert.Equal(new[] { (99, 99), (0, 6), (6, 3), (9, 3) }, ranges);
        Assert.Equal(new Vector3(0, 0, 0), bounds[1].Min);
        Assert.Equal(new Vector3(1, 9, 1), bounds[1].Max);
        Assert.Equal(new Vector3(30, 0, 0), bounds[2].Min);
    }

    [Fact]
    public void Shapes_that_touch_stay_one_piece_however_long()
    {
        // Two 40 m hedge sides meeting at a corner: their centres are 28 m apart, but the order
        // of the faces where they meet decides which one shows, so they are not pulled apart.
        float[] positions =
        {
            0, 0, 0,   40, 0, 0,   40, 1.4f, 0,
            40, 0, 0,  40, 0, 40,  40, 1.4f, 40,
            90, 0, 0,  91, 0, 0,   90, 1, 0,
        };
        ushort[] indices = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };
        var ranges = new List<(int Start, int Count)>();
        MemberOrder.Split(indices, positions, 0, indices.Length, 10f, ranges, new List<Aabb>());
        Assert.Equal(new[] { (0, 6), (6, 3) }, ranges);
    }
}
