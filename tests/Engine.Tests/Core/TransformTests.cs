/*
 * Checks how transforms combine local and world placement, how re-parenting and posing behave, and
 * that version numbers and kept matrices follow changes up the hierarchy. Objects come from a
 * TestGame scene, and the tests read properties straight after writing them; a frame is stepped
 * just where a destruction has to take effect. Near and SameRotation compare with a tolerance,
 * while tests that demand bit-identical results use plain equality. MathUtil's movement and angle
 * helpers are tested here too, as the rotations are built with them.
 */
namespace Coachline.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between them, so this limit allows about half a
    /// degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        using var game = new TestGame();
        var parent = game.Scene.Create("Coach").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = game.Scene.Create("Seat", parent.Object).Transform;
        // Scaling by 2 gives (0, 2, -2), the yaw turns that to (-2, 2, 0), and the parent's
        // position makes it (8, 2, 0).
        child.LocalPosition = new Vector3(0, 1, -1);

        // Yaw 90 turns forward (-Z) to -X: one metre ahead, scaled by 2, lands 2 m along -X.
        Near(new Vector3(8, 2, 0), child.Position);
        Near(new Vector3(-1, 0, 0), parent.Forward);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.Position = new Vector3(10, 0, 4);
        // The target is 4 m along world +Z from the parent. That is local -X under the yaw, and
        // dividing by the scale of 2 leaves -2.
        Near(new Vector3(10, 0, 4), child.Position);
        // Local +X turns to world -Z under that yaw.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_only_when_asked(bool keepWorld)
    {
        using var game = new TestGame();
        var anchor = game.Scene.Create("MyBusDoorCameraPos0").Transform;
        anchor.Position = new Vector3(5, 1, 5);
        anchor.Rotation = MathUtil.Yaw(45);
        anchor.LocalScale = new Vector3(2, 2, 2);
        var cam = game.Scene.Create("DoorCamera").Transform;
        cam.Position = new Vector3(1, 2, 3);
        cam.Rotation = MathUtil.Yaw(-30);
        // Taken before the parent changes. The camera has no parent yet, so these local values
        // equal its world placement.
        var local = (cam.LocalPosition, cam.LocalRotation);

        cam.SetParent(anchor, keepWorld);

        Assert.Same(anchor, cam.Parent);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), cam.Position);
            SameRotation(MathUtil.Yaw(-30), cam.Rotation);
            // Under an anchor scaled by 2, the world scale stays at one just if the local scale is
            // halved, so keeping the placement covers scale as well.
            Near(Vector3.One, cam.LossyScale);
        }
        else
        {
            Near(local.LocalPosition, cam.LocalPosition);
            SameRotation(local.LocalRotation, cam.LocalRotation);
            // The untouched local position is now read in the anchor's space, so the camera moves
            // in the world.
            Near(anchor.TransformPoint(local.LocalPosition), cam.Position);
        }

        cam.SetParent(null, true);
        Assert.Null(cam.Parent);
        Assert.DoesNotContain(cam, anchor.Children);
    }

    // Physics writes a body's pose back with one call; the game must come out the same to the bit
    // as setting the rotation and then the position, under a plain group or a turned, scaled parent.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetPose_places_exactly_as_rotation_then_position(bool turnedParent)
    {
        using var game = new TestGame();
        var parent = game.Scene.Create("Group").Transform;
        if (turnedParent)
        {
            parent.Position = new Vector3(3.3f, -0.7f, 12.1f);
            parent.Rotation = MathUtil.FromEulerDegrees(new Vector3(37, 5, -3));
            parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        }
        // Both objects share a parent, so their local values can be compared directly.
        var a = game.Scene.Create("A", parent.Object).Transform;
        var b = game.Scene.Create("B", parent.Object).Transform;
        var pos = new Vector3(101.37f, 0.83f, -412.9f);
        var rot = Quaternion.CreateFromYawPitchRoll(1.234f, 0.031f, -0.017f);

        // Rotation comes first, then position, since this is the sequence SetPose has to
        // reproduce; the checks below allow no rounding difference.
        a.Rotation = rot;
        a.Position = pos;
        int before = b.Version;
        b.SetPose(pos, rot);

        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalRotation, b.LocalRotation);
        Assert.NotEqual(before, b.Version);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_subtree()
    {
        using var game = new TestGame();
        var a = game.Scene.Create("a");
        var b = game.Scene.Create("b", a);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // A transform counts as part of its own subtree, so it is refused as its own parent too.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Reparenting_always_moves_the_version_on_so_renderers_see_the_change()
    {
        using var game = new TestGame();
        var busy = game.Scene.Create("busy").Transform;
        for (int i = 0; i < 5; i++) busy.LocalPosition = new Vector3(i, 0, 0);
        // One change fewer than the old parent: a plain sum of versions would come out the same.
        var quiet = game.Scene.Create("quiet").Transform;
        for (int i = 0; i < 4; i++) quiet.LocalPosition = new Vector3(0, 0, i);
        var child = game.Scene.Create("child", busy.Object).Transform;
        for (int i = 0; i < 3; i++) child.LocalPosition = new Vector3(0, i, 0);

        int before = child.Version;
        // If each write counted as one and versions were simply summed, the child would show 3 + 5
        // = 8 before this call and, with the move itself counted, 4 + 4 = 8 after it. A reader
        // comparing versions would then miss the new parent.
        child.SetParent(quiet, false);
        Assert.NotEqual(before, child.Version);
        before = child.Version;
        // A change to the new parent alone must also show in the child's version.
        quiet.LocalPosition = Vector3.One;
        Assert.NotEqual(before, child.Version);
    }

    [Theory]
    [InlineData(0, 0, -10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, 5)]
    [InlineData(0, 10, 0)]
    [InlineData(0, -10, 0)]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upright(float x, float y, float z)
    {
        using var game = new TestGame();
        var t = game.Scene.Create("eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The row gives an offset from the eye, so the last two rows look straight up and straight
        // down.
        var target = new Vector3(x, y, z) + t.Position;

        t.LookAt(target);

        Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.True(MathF.Abs(Vector3.Dot(t.Forward, t.Up)) < Eps);
        // When looking straight up or down, the up vector lies flat and has no upright side, so
        // its sign is checked for the other directions only.
        if (x != 0 || z != 0) Assert.True(t.Up.Y > 0);
    }

    /// <summary>
    /// The rows cover a normal step, an overshoot, a falling value, a start already on the target
    /// and a step that lands exactly. With zero distance the vector form has no direction to
    /// normalise, and must still return the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(2f, 2f, 1f, 2f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f)]
    public void MoveTowards_never_passes_the_target(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step), 5);
        var v = MathUtil.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step);
        Assert.Equal(expected, v.X, 5);
    }

    [Fact]
    public void Vector_MoveTowards_lands_exactly_on_the_target_after_enough_steps()
    {
        var p = new Vector3(0, 0, 0);
        var goal = new Vector3(3, 4, 0);
        // The goal is 5 away, so five steps reach it and the sixth must leave the point there. The
        // comparison is exact, so rounding left over from the steps may not remain.
        for (int i = 0; i < 6; i++) p = MathUtil.MoveTowards(p, goal, 1f);
        Assert.Equal(goal, p);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(-135, 20, 0)]
    [InlineData(30, -45, 10)]
    [InlineData(170, 80, -60)]
    [InlineData(10, 0, 179)]
    public void Euler_angles_round_trip_as_yaw_pitch_roll_degrees(float yaw, float pitch, float roll)
    {
        using var game = new TestGame();
        var t = game.Scene.Create("o").Transform;
        // X holds yaw, Y pitch and Z roll. The rows keep pitch inside 90 degrees either way,
        // because at 90 yaw and roll turn about the same axis and could not be told apart when
        // read back.
        t.EulerAngles = new Vector3(yaw, pitch, roll);
        var back = t.EulerAngles;
        Near(new Vector3(yaw, pitch, roll), back, 1e-2f);
        SameRotation(MathUtil.FromEulerDegrees(back), t.Rotation);
        // Ties a pure yaw to a turn about +Y, which fixes its axis and sign; a round trip alone
        // would not notice if both directions were wrong in the same way.
        SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad), MathUtil.FromEulerDegrees(new Vector3(yaw, 0, 0)));
    }

    // The matrix built from scratch, walking up the parents.
    private static Matrix4x4 Rebuilt(Transform t)
    {
        // System.Numerics transforms row vectors, so the local matrix comes first and each
        // ancestor is multiplied on the right, nearest first.
        var m = t.LocalMatrix;
        for (var p = t.Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
        return m;
    }

    [Theory]
    [InlineData("parent moves")]
    [InlineData("grandparent turns")]
    [InlineData("parent scales")]
    [InlineData("re-parented")]
    [InlineData("parent destroyed")]
    public void The_kept_world_matrix_is_never_stale(string change)
    {
        using var game = new TestGame();
        var top = game.Scene.Create("top").Transform;
        var busy = game.Scene.Create("busy", top.Object).Transform;
        // One change fewer than the old parent, so a plain sum of versions would come out the same.
        var quiet = game.Scene.Create("quiet").Transform;
        for (int i = 0; i < 5; i++) busy.LocalPosition = new Vector3(i, 1, 0);
        for (int i = 0; i < 5; i++) quiet.LocalPosition = new Vector3(0, 2, i);
        var child = game.Scene.Create("child", busy.Object).Transform;
        var leaf = game.Scene.Create("leaf", child.Object).Transform;
        child.LocalPosition = new Vector3(0.5f, 0, -3);
        leaf.LocalPosition = new Vector3(0, 0.25f, 1);
        // Reading both matrices makes the transforms compute them before the change; without that
        // there would be no older value to go stale.
        _ = leaf.LocalToWorld;
        _ = child.LocalToWorld;

        switch (change)
        {
            case "parent moves": busy.LocalPosition += new Vector3(7, 0, 0); break;
            case "grandparent turns": top.Rotation = MathUtil.Yaw(33); break;
            case "parent scales": busy.LocalScale = new Vector3(2, 1, 3); break;
            case "re-parented": child.SetParent(quiet, false); break;
            case "parent destroyed":
                // Destroying takes effect at the end of the frame, hence the step. The writes that
                // follow push the child's version up towards the one its matrix was kept under,
                // where a match on an old number would return the old matrix. The limit of 100
                // ends the loop in any case.
                int before = child.Version;
                game.Scene.Destroy(busy.Object);
                game.Host.Step();
                // Without the parent's share, a few changes could bring the old version back.
                for (int i = 0; i < 100 && child.Version < before; i++) child.LocalPosition = new Vector3(0.5f, 0, -3);
                break;
        }

        // Compared without tolerance, so the kept matrix must be multiplied in the same order as
        // in Rebuilt.
        Assert.Equal(Rebuilt(child), child.LocalToWorld);
        Assert.Equal(Rebuilt(leaf), leaf.LocalToWorld);
        Assert.Equal(leaf.Parent == null ? leaf.LocalPosition : Vector3.Transform(leaf.LocalPosition, Rebuilt(leaf.Parent)), leaf.Position);
        // Read twice: the kept value is the same matrix to the bit.
        Assert.Equal(Rebuilt(leaf), leaf.LocalToWorld);
    }
}
