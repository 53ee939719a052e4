namespace Coachline.App.Tests.Desktop;

public class CullingTests
{
    private static Frustum LookingDownMinusZ(out Matrix4x4 viewProjection)
    {
        var view = CameraMath.View(Vector3.Zero, Quaternion.Identity);
        viewProjection = view * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 500f);
        return Frustum.FromViewProjection(viewProjection);
    }

    [Theory]
    [InlineData(0f, 0f, -20f, true)]      // straight ahead
    [InlineData(0f, 0f, 20f, false)]      // behind
    [InlineData(0f, 0f, -600f, false)]    // past the far plane
    [InlineData(-200f, 0f, -20f, false)]  // far off to the left
    [InlineData(0f, 100f, -20f, false)]   // far above
    [InlineData(14f, 0f, -20f, true)]     // near the right edge, still in view
    [InlineData(0f, 0f, -0.1f, true)]     // straddles the near plane (box is 2 m wide)
    public void Boxes_outside_the_view_are_culled(float x, float y, float z, bool visible)
    {
        var f = LookingDownMinusZ(out _);
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, f.Intersects(new Aabb(c - Vector3.One, c + Vector3.One)));
    }

    [Fact]
    public void Rotated_box_bounds_swap_extents_and_distance_is_zero_inside()
    {
        var box = new Aabb(new Vector3(-2, -1, -0.5f), new Vector3(2, 1, 0.5f));
        var turned = box.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(new Vector3(1f, 2f, 4f), turned.Size, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10, 0, 0), turned.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, turned.DistanceTo(new Vector3(10, 0, 1)));
        Assert.Equal(5f, turned.DistanceTo(new Vector3(10, 6, 0)), 4);
    }

    [Theory]
    [InlineData(0f, 360f)]   // level: the horizon crosses the middle
    [InlineData(-20f, -1f)]  // pitched down: above the middle
    [InlineData(20f, 1f)]    // pitched up: below the middle
    public void Horizon_row_follows_the_pitch(float pitchDegrees, float expectedSign)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
        var vp = CameraMath.View(new Vector3(0, 20, 0), rot) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 500f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        float row = CameraMath.HorizonRow(vp, forward, 720f)!.Value;
        if (expectedSign == 360f) Assert.Equal(360f, row, 1);
        else Assert.Equal(expectedSign, MathF.Sign(row - 360f));
        Assert.Null(CameraMath.HorizonRow(vp, -Vector3.UnitY, 720f));
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class DrawOrderTests
{
    private static Aabb Box(float x, float y, float z, float sx, float sy, float sz) =>
        new(new Vector3(x, y, z), new Vector3(x + sx, y + sy, z + sz));

    // The eye stands above the ground in the middle of the map: a field, a road and the ground
    // are all "near" it, but they are what everything else hides, so they must come last.
    [Fact]
    public void Solids_go_near_to_far_then_map_spanning_ones_then_flat_layers_from_the_highest_down()
    {
        var eye = new Vector3(0, 20, 0);
        var chunks = new (string Name, Aabb Bounds)[]
        {
            ("ground", Box(-2600, 0, -2600, 5200, 0, 5200)),
            ("far trees", Box(200, 0, 0, 100, 15, 100)),
            ("field", Box(-300, 0.05f, -300, 600, 0, 600)),
            ("hills", Box(-1500, 0, 500, 3000, 120, 600)),
            ("near trees", Box(10, 0, 0, 100, 15, 100)),
            ("road", Box(-2000, 0.02f, -5, 4000, 0.1f, 10)),
        };
        var order = chunks.OrderBy(c => SceneRenderer.DrawOrderKey(c.Bounds, c.Bounds.DistanceTo(eye))).Select(c => c.Name);
        Assert.Equal(new[] { "near trees", "far trees", "hills", "road", "field", "ground" }, order);
    }
}
