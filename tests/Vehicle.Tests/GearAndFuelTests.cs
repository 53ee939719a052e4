/*
 * Covers the gear-change routine, the neutral flag, fuel use and refuelling, mostly by driving a
 * real coach on a CoachTrack and reading its state after some simulated time. Gears are counted
 * from 0, shown as "1", with -1 as reverse. ChangeGear returns a routine that does its work only
 * as it is advanced, so the tests either start it on a behaviour and let frames run or step it by
 * hand. Throttle and brake keep the value a test sets until it sets another.
 */
namespace Coachline.Vehicle.Tests;

public class GearAndFuelTests
{
    /// <summary>Resumes driving the way the game does: gear-change routine with 0, then the neutral flag off.</summary>
    private sealed class Resume : Behaviour
    {
        /// <summary>
        /// Needs an active player coach, which the test asserts beforehand. The routine is started
        /// first and neutral is cleared in the same call, without waiting for the routine to
        /// finish.
        /// </summary>
        public void Go()
        {
            StartRoutine(PlayerVehicle.Active.ChangeGear(0));
            PlayerVehicle.Active.NeutralGear = false;
        }
    }

    [Fact]
    public void The_gear_routine_leaves_the_coach_in_the_lowest_forward_gear_out_of_neutral_and_it_drives_off()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        Assert.Same(coach, PlayerVehicle.Active);
        coach.Throttle = 1f;
        Assert.True(track.Within(30, () => coach.Gear >= 3));
        coach.Throttle = 0f;
        coach.Brake = 1f;
        Assert.True(track.Within(20, () => coach.SpeedKmh < 0.1f));
        coach.Brake = 0f;
        coach.NeutralGear = true;
        coach.Body.IsFrozen = true;
        Assert.Equal("N", coach.GearDisplay);

        var resume = track.Scene.Create("Door").Attach<Resume>();
        track.Host.Step();
        resume.Go();
        // The body stays frozen while the routine gets its second of frames, so the gear is
        // settled before the coach can move.
        track.Seconds(1);
        coach.Body.IsFrozen = false;

        Assert.Equal(0, coach.Gear);
        Assert.False(coach.NeutralGear);
        Assert.Equal("1", coach.GearDisplay);
        coach.Throttle = 1f;
        track.Seconds(2);
        Assert.True(coach.ForwardSpeed > 3f);
    }

    /// <summary>
    /// Reverse is -1, so -2 is the first index below the gearbox.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_gear_outside_the_gearbox_is_refused_with_a_log_line(int gear)
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        int logged = Log.Count;
        var routine = coach.ChangeGear(gear);
        // Steps the routine to its end by hand with no frame in between, so both the refusal and
        // the log line must come from the routine itself.
        while (routine.MoveNext()) { }
        Assert.Equal(0, coach.Gear);
        Assert.Contains(Log.Since(logged), l => l.Contains($"Gear {gear} is not in the gearbox"));
    }

    [Fact]
    public void Reverse_is_a_gear_of_the_routine_and_drives_backwards()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        coach.StartRoutine(coach.ChangeGear(-1));
        track.Seconds(0.5);
        Assert.Equal("R", coach.GearDisplay);
        coach.Throttle = 1f;
        track.Seconds(2);
        Assert.True(coach.ForwardSpeed < -1f);
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_and_the_coach_rolls_to_a_halt_until_refilled()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        coach.Throttle = 1f;
        Assert.True(track.Within(30, () => coach.SpeedKmh >= 40f));
        // A trace of fuel is left so that the engine burns the last of it; the level must then
        // stop at exactly 0 and not go below.
        coach.Fuel.Level = 0.01f;
        track.Seconds(0.5);
        Assert.Equal(0f, coach.FuelLevel);
        Assert.False(coach.IsEngineRunning);
        Assert.True(track.Within(60, () => coach.SpeedKmh < 0.2f));
        track.Seconds(3);
        Assert.True(coach.SpeedKmh < 0.2f);

        // The throttle has been at 1 since the start, so refilling alone must restart the engine
        // and get the coach moving again.
        coach.Fuel.Refill();
        Assert.Equal(coach.FuelCapacity, coach.FuelLevel);
        track.Seconds(3);
        Assert.True(coach.IsEngineRunning);
        Assert.True(coach.SpeedKmh > 5f);
    }

    [Fact]
    public void Fuel_use_grows_with_throttle_and_a_full_tank_lasts_about_twenty_minutes_of_ordinary_driving()
    {
        var setup = new VehicleSetup();
        var engine = new CoachEngine(setup);
        // Only the first argument, the throttle, differs between the three calls, so the order of
        // the results depends on it alone.
        float idle = engine.FuelUse(0f, 1f);
        float light = engine.FuelUse(0.3f, 1f);
        float full = engine.FuelUse(1f, 1f);
        Assert.True(idle > 0f && idle < light && light < full);

        // Ordinary driving: about 60% throttle near 1,550 rpm.
        using var track = new CoachTrack();
        var coach = track.Coach;
        float before = coach.FuelLevel;
        // 3,600 steps at 60 frames a second make one minute, which is why the fuel used is divided
        // by 60 below.
        for (int i = 0; i < 60 * 60; i++)
        {
            coach.Throttle = coach.EngineRpm < 1550f ? 0.6f : 0.45f;
            track.Host.Step();
        }
        float perSecond = (before - coach.FuelLevel) / 60f;
        // Capacity over use per second gives seconds, and the last division gives minutes: a tank
        // of 300 drained at 0.25 a second lasts 1,200 seconds, or 20 minutes.
        float minutes = coach.FuelCapacity / perSecond / 60f;
        Assert.InRange(minutes, 15f, 26f);
    }

    [Fact]
    public void A_fuel_station_fills_a_slow_coach_by_a_tenth_of_its_tank_per_second_however_many_of_its_colliders_are_inside()
    {
        using var track = new CoachTrack(s =>
        {
            var zone = s.Create("Fuel Station");
            zone.Tag = "Fuel";
            var box = zone.Attach<BoxVolume>();
            box.Size = new System.Numerics.Vector3(6, 5, 16);
            box.IsTrigger = true;
            zone.Attach<FuelStation>();
        });
        var coach = track.Coach;
        // A second collider of the coach in the zone must not fill twice as fast.
        var marker = track.Scene.Create("FL", coach.Object);
        marker.Tag = "FL";
        marker.Attach<BoxVolume>().IsTrigger = true;
        coach.Fuel.Level = 60f;
        track.Seconds(2);
        // Two seconds at 30 a second lift 60 to about 120, with 117 to 121 accepted. Filling once
        // per collider would reach about 180 and fail.
        Assert.InRange(coach.FuelLevel, 60f + 2 * 30f - 3f, 60f + 2 * 30f + 1f);
        // Twenty more seconds would add 600, more than the tank holds, so the level has to stop
        // exactly at capacity.
        track.Seconds(20);
        Assert.Equal(coach.FuelCapacity, coach.FuelLevel);
    }
}
