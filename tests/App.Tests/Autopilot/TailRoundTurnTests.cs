using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// A coach standing in a crossroads' box with its front at or past the middle, waiting for a bus that
// turns across in front of it, is passed by the whole of that vehicle: its tail
// follows its front round the turn and does not swing out of its lane into the coach.
[Collection(WholeGameCollection.Name)]
public class TailRoundTurnTests
{
    public enum Turn
    {
        // From the road on the coach's right, turning across in front of it into the road it goes on along.
        IntoTheCoachsRoadAhead,
        // Coming the other way and turning into the road on the coach's right.
        OncomingIntoTheSideRoad,
    }

    [Theory]
    [InlineData(Turn.IntoTheCoachsRoadAhead, VehicleKind.Bus, 0f)]
    [InlineData(Turn.OncomingIntoTheSideRoad, VehicleKind.Bus, 4f)]
    public void A_long_vehicle_turning_in_front_of_a_coach_standing_in_the_box_never_touches_it(Turn turn, VehicleKind kind, float frontPastMiddle)
    {
        var (net, jn, mine) = TestTrack.MiddleCrossroads();
        var line = mine.Points[^1];
        var dir = mine.Directions[^1];
        // The coach's right, as the game measures it.
        var right = new Vector3(-dir.Z, 0, dir.X);
        var connector = jn.Approaches.Select(a => net.Lanes[a])
            .SelectMany(l => l.Next.Select(c => net.Lanes[c]))
            .First(c => turn == Turn.IntoTheCoachsRoadAhead
                ? Vector3.Dot(c.Directions[0], -right) > 0.99f && Vector3.Dot(c.Directions[^1], dir) > 0.99f
                : Vector3.Dot(c.Directions[0], -dir) > 0.99f && Vector3.Dot(c.Directions[^1], right) > 0.99f);

        using var track = new TestTrack(line - dir * 200f, MathUtil.HeadingDegrees(dir), traffic: true);
        var sim = track.Traffic.Simulation;
        var coach = DrivenCoach.Active();
        // Its front at or a little past the middle of the box, as it stands when it has stopped there for a crossing vehicle.
        float half = (coach.FrontReach + coach.RearReach) / 2;
        track.PutCoach(line + dir * (jn.Radius + frontPastMiddle - half), dir);
        jn.SetGreen(connector.Axis);

        int slot = sim.Spawn(connector.Index, 0f, kind, 4f);
        sim.Vehicles[slot].Granted = true;
        bool touched = false, through = false;
        double end = track.Runtime.Clock.Time + 30;
        while (track.Runtime.Clock.Time < end && sim.Vehicles[slot].Alive)
        {
            coach.Drive(0, 0, 1, true);
            track.Host.Step();
            ref var v = ref sim.Vehicles[slot];
            touched |= v.HitHold > 0f;
            // Through when its tail is well along the road it turned into.
            if (v.Lane != connector.Index && v.S > v.Length + 5f) { through = true; break; }
        }

        Assert.False(touched, $"the {kind} touched the coach standing in the box");
        Assert.True(through, $"the {kind} did not get through the box");
    }
}
