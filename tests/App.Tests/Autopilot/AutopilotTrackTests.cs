/*
 * Drives a simulated coach on a small test track and checks that the autopilot parks it, gives up
 * or refuses, and leaves the controls with the player once a drive has ended. A TestTrack sets the
 * starting place, the heading and an optional wall; Drive runs the autopilot and returns its
 * success flag and message. The stop zone is the judge of a parked coach, since it switches itself
 * off when its bar is full.
 */
namespace Coachline.App.Tests.Autopilot;

[Collection(WholeGameCollection.Name)]
public class AutopilotTrackTests
{
    [Theory]
    [InlineData(0f, -150f, 0f)]     // straight ahead
    [InlineData(60f, -200f, -90f)]  // ahead and to the right, facing east: a turn to line up
    [InlineData(-40f, 120f, 180f)]  // behind: the coach turns round on the open ground first
    public void Parks_with_all_four_markers_in_the_bay_until_the_zone_completes(float x, float z, float heading)
    {
        using var track = new TestTrack(new Vector3(x, 0, z), heading);
        var (ok, message) = track.Drive();

        Assert.True(ok, message);
        Assert.False(track.Zone.IsActive, "the stop zone filled its bar and switched itself off");
        var (along, across) = track.OffsetFromBay();
        // The offset is split along the bay's two directions: 1.2 to either side, but 7
        // lengthwise.
        Assert.InRange(across, -1.2f, 1.2f);
        Assert.InRange(along, -7f, 7f);
        Assert.True(track.Coach.SpeedKmh < 1f, "parked");
        Assert.True(track.Coach.ReadsPlayerInput, "the player's controls are given back");
        Assert.Equal(0f, track.Coach.Throttle);
    }

    [Theory]
    [InlineData("wall", "stuck")]
    [InlineData("time limit", "gave up after 20 s")]
    public void Gives_up_with_a_reason_and_lets_go_of_the_controls(string obstacle, string reason)
    {
        // The wall stands 240 ahead of the start, across the straight way to the bay. The time
        // limit case has no wall and simply runs out of time.
        using var track = new TestTrack(new Vector3(0, 0, -300), 0f, obstacle == "wall" ? new Vector3(0, 0, -60) : null);
        if (obstacle == "wall")
        {
            // Less patience and a single recovery, so that the autopilot admits defeat within the
            // 200 seconds given to Drive.
            track.Autopilot.StuckSeconds = 6;
            track.Autopilot.MaxRecoveries = 1;
        }
        else track.Autopilot.TimeLimit = 20;

        var (ok, message) = track.Drive(seconds: 200);

        Assert.False(ok);
        Assert.StartsWith(reason, message);
        Assert.True(track.Zone.IsActive);
        Assert.True(track.Coach.ReadsPlayerInput);
        Assert.Equal(0f, track.Coach.Throttle);
        Assert.True(track.Coach.Gear >= 0, "left in a forward gear");
    }

    [Theory]
    [InlineData("NoSuchZone", "no zone named NoSuchZone")]
    [InlineData("Wall", "Wall is switched off")]
    public void A_zone_it_cannot_park_in_fails_at_once(string zone, string reason)
    {
        using var track = new TestTrack(new Vector3(0, 0, -100), 0f, new Vector3(0, 0, 200));
        // The wall was built only to have an object of that name that exists but is inactive.
        track.Runtime.Find("Wall").IsActive = false;
        // Null means the callback has not come, which Assert.False also rejects.
        bool? ok = null;
        string message = null;
        var drive = track.Autopilot.DriveTo(zone, (s, m) => { ok = s; message = m; });
        // The routine is stepped by hand while the host stands still, so no driving can happen and
        // the refusal must come from the checks on the zone alone.
        while (drive.MoveNext()) { }
        Assert.False(ok);
        Assert.Equal(reason, message);
    }

    [Fact]
    public void Place_at_puts_the_coach_still_in_the_bay_and_the_zone_fills_in_334_steps()
    {
        // Starts well off the bay and turned by 45 degrees, so placing has to correct both
        // position and heading.
        using var track = new TestTrack(new Vector3(80, 0, -60), 45f);
        Assert.True(track.Autopilot.PlaceAt(TestTrack.ZoneName, out var message), message);
        var (along, across) = track.OffsetFromBay();
        Assert.InRange(along, -0.05f, 0.05f);
        Assert.InRange(across, -0.05f, 0.05f);
        // A dot product of 0.999 allows a deviation of about 2.5 degrees.
        Assert.True(Vector3.Dot(track.Coach.Transform.Forward, track.Zone.Transform.Forward) > 0.999f);

        // Read after the placing, so only the steps spent filling the zone are counted.
        long first = track.Runtime.Clock.PhysicsStepCount;
        // The limit of 2000 stops a zone that never fills from hanging the test; the check on
        // IsActive below then reports it.
        track.Host.RunUntil(() => !track.Zone.IsActive, 2000);
        long steps = track.Runtime.Clock.PhysicsStepCount - first;
        Assert.False(track.Zone.IsActive);
        // 334 is the least that may pass, with six steps of slack above it.
        Assert.InRange(steps, 334, 340);
        Assert.True(track.Coach.SpeedKmh < 0.5f);
    }
}
