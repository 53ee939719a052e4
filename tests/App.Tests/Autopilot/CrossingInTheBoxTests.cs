using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// A coach whose front is already over the line into a crossroads' box lets a vehicle that is
// driving through the box across its way go by: it stops short of where the two would meet,
// never touches it, and drives on to its bay once the vehicle is past.
[Collection(WholeGameCollection.Name)]
public class CrossingInTheBoxTests
{
    /// <summary>The crossing vehicle's pace, m/s.</summary>
    private const float Pace = 5f;

    [Fact]
    public void A_coach_in_the_box_lets_a_vehicle_driving_through_across_its_way_go_by()
    {
        // The crossroads nearest the middle of the track, the coach coming up one approach to go
        // straight on, and a straight way over the box from an approach of the other road.
        var (net, jn, mine) = TestTrack.MiddleCrossroads();
        var line = mine.Points[^1];
        var dir = mine.Directions[^1];
        var across = jn.Approaches.Select(a => net.Lanes[a]).Where(l => l.Axis != mine.Axis)
            .SelectMany(l => l.Next.Select(c => net.Lanes[c]))
            .First(c => Vector3.Dot(c.Directions[0], c.Directions[^1]) > 0.99f);
        float meet = MeetingAlong(across, line, dir, out var meeting);

        // The bay well beyond the crossroads, straight on.
        using var track = new TestTrack(line + dir * 170f, MathUtil.HeadingDegrees(dir), traffic: true);
        var sim = track.Traffic.Simulation;
        var coach = DrivenCoach.Active();
        track.PutCoach(line - dir * (35f + coach.FrontReach), dir);

        bool? ok = null;
        string message = null;
        var drive = track.Autopilot.DriveTo(TestTrack.ZoneName, (o, m) => { ok = o; message = m; });
        int slot = -1;
        bool touched = false;
        float coachSpeedThen = 0f, frontWhenPast = float.NaN;
        double end = track.Runtime.Clock.Time + 300;
        while (ok == null && track.Runtime.Clock.Time < end)
        {
            track.Host.Step();
            if (!drive.MoveNext()) break;
            var front = coach.RearAxle + coach.Forward * coach.FrontReach;
            if (slot < 0)
            {
                // As the coach's front comes over the line, a vehicle let in across its way arrives
                // where the two would meet when the coach's front would.
                if (Vector3.Dot(front - line, dir) < 1f) continue;
                coachSpeedThen = coach.ForwardSpeed;
                float seconds = Vector3.Dot(meeting - front, dir) / MathF.Max(1f, coachSpeedThen);
                slot = sim.Spawn(across.Index, meet - Pace * seconds, VehicleKind.Van, Pace);
                sim.Vehicles[slot].Granted = true;
                continue;
            }
            ref var v = ref sim.Vehicles[slot];
            if (!v.Alive) continue;
            touched |= v.HitHold > 0f;
            // Once its rear is over the coach's line, where is the coach's front?
            var rear = v.Position - v.Forward * (v.Length / 2);
            if (float.IsNaN(frontWhenPast) && Vector3.Dot(rear - meeting, across.Directions[0]) > 0f)
                frontWhenPast = Vector3.Dot(front - meeting, dir);
        }

        Assert.True(slot >= 0, "the coach's front came over the line");
        Assert.True(coachSpeedThen > 4f, $"the coach came into the box at {coachSpeedThen:0.0} m/s");
        Assert.False(touched, "the coach touched the crossing vehicle");
        Assert.True(frontWhenPast < -1.5f, $"the coach's front stood {frontWhenPast:0.0} m from the crossing vehicle's way when it had gone by");
        Assert.True(ok, message);
    }

    // How far along a lane it crosses the line through a point in a direction, and where.
    private static float MeetingAlong(TrafficLane lane, Vector3 point, Vector3 dir, out Vector3 at)
    {
        float Side(Vector3 p) => (p.X - point.X) * dir.Z - (p.Z - point.Z) * dir.X;
        int segment = 0;
        float before = Side(lane.PointAt(0f, ref segment, out _));
        for (float s = 0.1f; s <= lane.Length; s += 0.1f)
        {
            var p = lane.PointAt(s, ref segment, out _);
            if (MathF.Sign(Side(p)) != MathF.Sign(before))
            {
                at = p;
                return s;
            }
        }
        throw new InvalidOperationException("the lane does not cross the coach's way");
    }
}
