using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

// A walker on the coach's way, or stepping onto it, is waited for: the coach stops short of them
// and drives on once they have gone, well before its patience with walkers runs out.
[Collection(WholeGameCollection.Name)]
public class WalkerOnLineTests
{
    /// <summary>Room the coach's body is to keep from a walker's middle, metres (beyond their reach).</summary>
    private const float Clearance = PedestrianSimulation.Radius + 0.3f;

    /// <summary>A walker's pace when set walking, m/s.</summary>
    private const float Pace = 1.3f;

    [Theory]
    [InlineData("standing")]
    [InlineData("stepping on")]
    public void The_coach_stops_short_of_a_walker_on_its_way_and_goes_on_once_they_have_left(string walker)
    {
        // The bay straight ahead; the coach's way runs along x = 0 towards -z, over the pavement
        // of a block of the middle town, whose walking line crosses it there.
        using var track = new TestTrack(new Vector3(0, 0, -150), 0f, walkers: true);
        var sim = track.Walkers;
        var (path, s0) = CrossingOfTheWay(sim.Paths);
        var crossing = sim.Paths.PointAt(path, s0, out _);

        var coach = DrivenCoach.Active();
        bool? ok = null;
        string message = null;
        var drive = track.Autopilot.DriveTo(TestTrack.ZoneName, (o, m) => { ok = o; message = m; });
        int slot = -1;
        double stoodSince = -1, leftAt = -1, movedOnAt = -1;
        float least = float.PositiveInfinity;
        double end = track.Runtime.Clock.Time + 300;
        while (ok == null && track.Runtime.Clock.Time < end)
        {
            track.Host.Step();
            if (!drive.MoveNext()) break;
            double now = track.Runtime.Clock.Time;
            var front = coach.RearAxle + coach.Forward * coach.FrontReach;
            // Standing there from the start; or, as the coach comes up, walking onto the way from
            // where they step onto it when the coach's front is a dozen metres off.
            if (slot < 0)
            {
                float ahead = Vector3.Distance(front, crossing);
                if (walker == "standing") slot = sim.Spawn(path, s0, 0f);
                else if (ahead < 25f) slot = sim.Spawn(path, s0 - (coach.HalfWidth + Clearance + Pace * (ahead - 12f) / MathF.Max(1f, coach.ForwardSpeed)), Pace);
                if (slot < 0) continue;
            }
            ref var w = ref sim.Walkers[slot];
            if (!w.Alive) continue;
            least = MathF.Min(least, OutsideBody(coach, w.Position));
            float speed = MathF.Abs(coach.ForwardSpeed);
            if (walker == "standing" && leftAt < 0)
            {
                // Once the coach has stood a few seconds before them, the walker goes on their way.
                if (speed < 0.2f && stoodSince < 0 && Vector3.Distance(front, crossing) < 15f) stoodSince = now;
                if (stoodSince >= 0 && now - stoodSince > 3) { w.Speed = Pace; leftAt = now; }
            }
            if (leftAt >= 0 && movedOnAt < 0 && speed > 1f) movedOnAt = now;
        }

        Assert.True(ok, message);
        Assert.True(least > Clearance, $"the coach's body came within {least:0.00} m of the walker");
        if (walker == "standing")
        {
            Assert.True(leftAt >= 0, "the coach stood before the walker");
            Assert.True(movedOnAt >= 0 && movedOnAt - leftAt < 10, $"the coach drove on {movedOnAt - leftAt:0.0} s after the walker set off");
        }
    }

    // Where a walking line crosses the coach's way (x = 0, some way ahead of it towards -z) at
    // right angles: the path and how far round it.
    private static (int path, float s) CrossingOfTheWay(PedestrianPaths paths)
    {
        for (int p = 0; p < paths.Count; p++)
            for (float s = 0; s < paths.Length(p); s += 0.25f)
            {
                var at = paths.PointAt(p, s, out var forward);
                if (MathF.Abs(at.X) < 0.2f && at.Z < -30f && at.Z > -110f && MathF.Abs(forward.X) > 0.99f)
                    return (p, s);
            }
        throw new InvalidOperationException("no walking line crosses the way");
    }

    // How far a point lies outside the coach's body (negative inside), on the ground.
    private static float OutsideBody(DrivenCoach coach, Vector3 p)
    {
        var f = coach.Forward;
        var d = p - coach.RearAxle;
        float along = d.X * f.X + d.Z * f.Z;
        float across = MathF.Abs(-d.X * f.Z + d.Z * f.X);
        float outAlong = MathF.Max(along - coach.FrontReach, -coach.RearReach - along);
        float outAcross = across - coach.HalfWidth;
        if (outAlong <= 0 && outAcross <= 0) return MathF.Max(outAlong, outAcross);
        return MathF.Sqrt(MathF.Max(0, outAlong) * MathF.Max(0, outAlong) + MathF.Max(0, outAcross) * MathF.Max(0, outAcross));
    }
}
