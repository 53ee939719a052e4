/*
 * Checks the poses used for drawing between two physics steps. A body is set moving and spinning,
 * its previous and current poses are blended by hand, and the wheel and camera attached to it must
 * land where that blended pose carries them. An object with no body must keep its plain world
 * matrix.
 */
namespace Coachline.App.Tests.Desktop;

public class PoseInterpolatorTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Children_of_a_moving_body_are_drawn_at_its_interpolated_pose(float alpha)
    {
        using var rt = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        rt.Scenes.Register("T", s =>
        {
            var coach = s.Create("Coach");
            coach.Transform.Position = new Vector3(0, 20, 0);
            var rb = coach.Attach<PhysicsBody>();
            rb.Mass = 100;
            coach.Attach<BoxVolume>().Size = new Vector3(2, 2, 4);
            var wheel = s.Create("Wheel", coach);
            wheel.Transform.LocalPosition = new Vector3(1, -1, 2);
            s.Create("Eye", coach).Attach<Camera>().Transform.LocalPosition = new Vector3(0, 1, -3);
        });
        rt.LoadSceneNow("T");
        var host = new HeadlessHost(rt);
        var body = rt.Find("Coach").Get<PhysicsBody>();
        host.RunFrames(5);
        // Spin makes the rotation matter: children sit off the body's centre, so blending the
        // position alone would misplace them.
        body.AngularVelocity = new Vector3(0, 2, 0);
        host.RunFrames(10);

        var prevP = body.PreviousPosition;
        var prevR = body.PreviousRotation;
        // Without movement each alpha would give the same position and the test would prove
        // little.
        Assert.NotEqual(prevP, body.Transform.Position);
        var p = Vector3.Lerp(prevP, body.Transform.Position, alpha);
        // Alpha 0 is the previous pose and 1 the current one.
        var r = Quaternion.Slerp(prevR, body.Transform.Rotation, alpha);

        var wheel = rt.Find("Wheel").Transform;
        var drawn = PoseInterpolator.WorldMatrix(wheel, alpha).Translation;
        // The child's local offset is turned by the blended rotation and then added to the blended
        // position.
        Assert.True(Vector3.Distance(p + Vector3.Transform(new Vector3(1, -1, 2), r), drawn) < 1e-3f, $"{drawn}");

        PoseInterpolator.Pose(rt.Find("Eye").Transform, alpha, out var eye, out var eyeRot);
        Assert.True(Vector3.Distance(p + Vector3.Transform(new Vector3(0, 1, -3), r), eye) < 1e-3f, $"{eye}");
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(r, eyeRot)) > 0.9999f);
    }

    [Fact]
    public void Objects_without_a_body_are_drawn_where_they_are()
    {
        using var rt = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        rt.Scenes.Register("T", s => s.Create("Sign").Transform.Position = new Vector3(3, 4, 5));
        rt.LoadSceneNow("T");
        var t = rt.Find("Sign").Transform;
        // Exact equality: with no body in play, alpha must not change the matrix at all.
        Assert.Equal(t.LocalToWorld, PoseInterpolator.WorldMatrix(t, 0.3f));
    }
}
