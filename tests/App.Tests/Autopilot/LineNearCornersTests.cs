using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// Where the line goes when the coach sets off close to things: a vehicle of the traffic passing
// beside it is no reason to move the line over (towards the kerb and the stop's boards), and a
// turn just ahead of a standing coach is still planned on a radius the coach can drive.
[Collection(WholeGameCollection.Name)]
public class LineNearCornersTests
{
    [Theory]
    [InlineData(false, 0.4f)]  // a fixed thing at the roadside: the line moves over to clear it
    [InlineData(true, 0f)]     // the same box as a vehicle of the traffic: the line stays
    public void The_line_moves_over_for_fixed_things_beside_it_but_not_for_traffic(bool vehicle, float leastShift)
    {
        // The bay straight ahead; a car-sized box 15 m ahead, reaching just over the coach's right side.
        using var track = new TestTrack(new Vector3(0, 0, -150), 0f);
        var box = track.Runtime.Scene.Create("Beside");
        box.Transform.Position = new Vector3(2.6f, 0, -15f);
        var solid = box.Attach<BoxVolume>();
        solid.Size = new Vector3(1.8f, 1.5f, 4.5f);
        solid.Center = new Vector3(0, 0.75f, 0);
        if (vehicle) box.Attach<TrafficVehicleContact>();
        track.Host.RunFrames(2);

        var coach = DrivenCoach.Active();
        var target = StopTarget.Find(track.Runtime, TestTrack.ZoneName, null, out var problem);
        Assert.NotNull(target);
        var path = PathBuilder.Build(track.Autopilot.Planner, coach, target);

        // How far left (towards -x) the line runs where it passes the box.
        float shift = -path.PointAt(path.Project(new Vector3(0, 0, -15f), 15f)).X + coach.Centre.X;
        if (leastShift > 0) Assert.True(shift >= leastShift, $"the line passes the fixed box {shift:0.00} m over");
        else Assert.InRange(shift, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(14f, 0f)]   // the lane's corner 14 m ahead: where a coach backed off in a junction stands
    [InlineData(20f, 0f)]
    [InlineData(14f, 15f)]  // backed off part way round: already facing some of the way out
    public void A_coach_standing_close_before_a_turn_drives_round_it_on_its_line(float cornerAhead, float facingIntoTurn)
    {
        // The coach faces -z; the road comes in turned that much to its left, reaches the corner
        // that far ahead, and turns right to the bay, which faces along the road out.
        float a = facingIntoTurn * MathF.PI / 180f;
        var roadIn = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
        var roadOut = new Vector3(-roadIn.Z, 0, roadIn.X);
        const float runIn = 120f;
        using var track = new TestTrack(roadIn * cornerAhead + roadOut * runIn, -90f + facingIntoTurn);
        track.Autopilot.Planner = new OpenGroundPlanner { RunIn = runIn };

        var coach = DrivenCoach.Active();
        bool? ok = null;
        string message = null;
        var drive = track.Autopilot.DriveTo(TestTrack.ZoneName, (s, m) => { ok = s; message = m; });
        float widest = 0f, progress = 0f;
        double end = track.Runtime.Clock.Time + 200;
        while (ok == null && track.Runtime.Clock.Time < end)
        {
            track.Host.Step();
            if (!drive.MoveNext()) break;
            var path = track.Autopilot.CurrentPath;
            // Through the turn and onto the road out, short of the run-in to the bay.
            if (path == null || Vector3.Dot(coach.Centre - roadIn * cornerAhead, roadOut) > 60f) continue;
            progress = path.Project(coach.Centre, progress);
            widest = MathF.Max(widest, MathF.Abs(path.Offset(coach.Centre, progress)));
        }

        Assert.True(ok == true, message);
        Assert.Equal(0, track.Autopilot.Recoveries);
        Assert.True(widest < 1.2f, $"through the turn the coach ran {widest:0.0} m off its line");
    }
}
