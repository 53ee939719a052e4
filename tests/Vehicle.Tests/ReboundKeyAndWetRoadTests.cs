/*
 * Checks that new key bindings take over from the old ones on a coach already in play, and that a
 * wet road lengthens braking.
 */
namespace Coachline.Vehicle.Tests;

public class ReboundKeyAndWetRoadTests
{
    [Fact]
    public void A_rebound_accelerator_drives_the_coach_and_the_old_key_no_longer_does()
    {
        using var track = new CoachTrack(playerDriven: true);
        var coach = track.Coach;
        coach.Keys = new DriveKeys { Accelerate = Key.K };
        track.Input.Inject(Key.W, true);
        track.Seconds(2);
        Assert.True(coach.SpeedKmh < 1f);
        // W is released before K goes down, so the speed gained can come only from the new key.
        track.Input.Inject(Key.W, false);
        track.Input.Inject(Key.K, true);
        Assert.True(track.Within(10, () => coach.SpeedKmh > 10f));
    }

    [Fact]
    public void A_wet_road_makes_braking_from_50_take_longer()
    {
        float dry = VehicleBench.BrakingDistance(RoadSurface.Dry);
        float wet = VehicleBench.BrakingDistance(RoadSurface.Wet);
        // A dry stop of 20 m, for example, needs a wet one of more than 25 m.
        Assert.True(wet > dry * 1.25f, $"dry {dry:0.0} m, wet {wet:0.0} m");
    }
}
