using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// Setting off from a bay at the kerb, the coach looks behind: a vehicle coming up in the lane it
// joins is let by before it pulls out, and with nobody coming it sets off at once.
[Collection(WholeGameCollection.Name)]
public class PullOutOfBayTests
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 12f)]
    public void The_coach_pulls_out_of_its_bay_only_into_a_gap(bool carBehind, float carSpeed)
    {
        var layout = WorldLayout.Create();
        // The starting stop of the town the track lies in, and the lane beside it going its way.
        var bay = layout.Cities.OrderBy(c => c.Centre.Length()).First().StartStop;
        var net = new TrafficNetwork(layout);
        var beside = bay.Centre + bay.Forward * 10f;
        var lane = net.Lanes.Where(l => !l.IsConnector && Vector3.Dot(l.Directions[0], bay.Forward) > 0.99f)
            .OrderBy(l => l.Points.Min(p => Vector3.DistanceSquared(p, beside))).First();

        // The zone well ahead over the next crossroads, in the lane.
        using var track = new TestTrack(lane.Points[^1] + bay.Forward * 90f, bay.Heading, traffic: true);
        // Over the town's roads, as in the game: the line out of the bay joins the lane.
        track.Autopilot.Layout = layout;
        track.Autopilot.Planner = new RoadPlanner(layout);
        var sim = track.Traffic.Simulation;
        var coach = DrivenCoach.Active();
        track.PutCoach(bay.Centre, bay.Forward);
        var front = coach.RearAxle + coach.Forward * coach.FrontReach;
        float frontS = Vector3.Dot(front - lane.Points[0], lane.Directions[0]);
        int slot = carBehind ? sim.Spawn(lane.Index, frontS - 40f, VehicleKind.Car, carSpeed) : -1;

        bool? ok = null;
        var drive = track.Autopilot.DriveTo(TestTrack.ZoneName, (o, m) => ok = o);
        double start = track.Runtime.Clock.Time, setOff = double.NaN, passed = double.NaN;
        bool touched = false;
        while (ok == null && track.Runtime.Clock.Time < start + 25)
        {
            track.Host.Step();
            if (!drive.MoveNext()) break;
            double now = track.Runtime.Clock.Time;
            if (double.IsNaN(setOff) && coach.ForwardSpeed > 0.5f) setOff = now - start;
            if (slot < 0) continue;
            ref var v = ref sim.Vehicles[slot];
            touched |= v.HitHold > 0f;
            var rear = v.Position - v.Forward * (v.Length / 2);
            if (double.IsNaN(passed) && Vector3.Dot(rear - front, lane.Directions[0]) > 0f) passed = now - start;
        }

        Assert.False(double.IsNaN(setOff), "the coach never set off");
        if (!carBehind)
        {
            Assert.True(setOff < 2.5, $"with the lane clear the coach waited {setOff:0.0} s");
            return;
        }
        Assert.False(double.IsNaN(passed), "the car never went by");
        Assert.False(touched, "the coach touched the car");
        Assert.True(setOff > passed - 1.5, $"the coach set off at {setOff:0.0} s, the car was past its front at {passed:0.0} s");
        Assert.True(setOff < passed + 4, $"the coach set off {setOff - passed:0.0} s after the car had gone by");
    }
}
