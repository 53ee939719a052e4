namespace Coachline.App.Tests.Autopilot;

// The autopilot reads where the coach is many times a frame and keeps the answer while the coach's
// transform is unchanged; every kind of move must still show at once: its own setters, a change of
// what it hangs under, and a move of that.
[Collection(WholeGameCollection.Name)]
public class CoachPoseTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_coach_pose_follows_every_move_of_its_transform()
    {
        using var track = new TestTrack(new Vector3(0, 0, -150), 0f);
        track.Host.RunFrames(2);
        var coach = DrivenCoach.Active();
        var t = coach.Object.Transform;
        var centre = coach.Centre;
        var rear = coach.RearAxle;
        var forward = coach.Forward;

        t.Position += new Vector3(5, 0, -3);
        Near(centre + new Vector3(5, 0, -3), coach.Centre);
        Near(rear + new Vector3(5, 0, -3), coach.RearAxle);

        // A quarter turn to the left about the centre: forward (-z) turns to -x.
        var pivot = coach.Centre;
        t.SetPose(pivot + Vector3.Transform(t.Position - pivot, MathUtil.Yaw(90)), MathUtil.Yaw(90) * t.Rotation);
        Near(new Vector3(forward.Z, 0, -forward.X), coach.Forward);
        Near(pivot, coach.Centre);

        // Hung under a group that stands elsewhere, keeping its local place: it moves with the group.
        var before = coach.Centre;
        var group = track.Runtime.Scene.Create("Group").Transform;
        group.Position = new Vector3(0, 0, 40);
        t.SetParent(group, keepWorld: false);
        Near(before + new Vector3(0, 0, 40), coach.Centre);
        // And a move of the group alone.
        group.Position += new Vector3(10, 0, 0);
        Near(before + new Vector3(10, 0, 40), coach.Centre);
    }
}
