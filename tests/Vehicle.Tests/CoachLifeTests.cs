/*
 * Checks which coach counts as the player's while coaches are switched on and off, and how the two
 * engine sounds answer to throttle, fuel and the state of their object. Each test drives its own
 * CoachTrack, whose constructor loads the scene and runs it for one second before the test body
 * goes on. A second coach has to be built in the track's scene callback, and it is switched off
 * there so that the first coach starts as the only active one.
 */
namespace Coachline.Vehicle.Tests;

public class CoachLifeTests
{
    [Fact]
    public void The_active_player_vehicle_is_the_coach_that_became_active_last()
    {
        VehicleController second = null;
        using var track = new CoachTrack(s =>
        {
            second = VehicleBench.BuildCoach(s, new VehicleSetup(), new System.Numerics.Vector3(10, 0, 0), "Second");
            second.Object.IsActive = false;
        });
        Assert.Same(track.Coach, PlayerVehicle.Active);
        second.Object.IsActive = true;
        Assert.Same(second, PlayerVehicle.Active);
        // The first coach stayed active all along, so switching off the later one must fall back
        // to it rather than to null.
        second.Object.IsActive = false;
        Assert.Same(track.Coach, PlayerVehicle.Active);
        track.Coach.Object.IsActive = false;
        Assert.Null(PlayerVehicle.Active);
    }

    // A reader that keeps its copy of the active coach between steps sees every change as soon as
    // the active coach itself does.
    [Fact]
    public void A_watch_of_the_active_coach_follows_each_change()
    {
        VehicleController second = null;
        using var track = new CoachTrack(s =>
        {
            second = VehicleBench.BuildCoach(s, new VehicleSetup(), new System.Numerics.Vector3(10, 0, 0), "Second");
            second.Object.IsActive = false;
        });
        var watch = new PlayerVehicle.Watch();
        Assert.Same(track.Coach, watch.Get());
        track.Seconds(0.1);
        Assert.Same(track.Coach, watch.Get());
        // No frame runs between these switches and the reads, so the watch has to notice a change
        // by itself and cannot wait for the next step.
        second.Object.IsActive = true;
        Assert.Same(second, watch.Get());
        second.Object.IsActive = false;
        Assert.Same(track.Coach, watch.Get());
        track.Coach.Object.IsActive = false;
        Assert.Null(watch.Get());
        track.Coach.Object.IsActive = true;
        Assert.Same(track.Coach, watch.Get());
    }

    [Fact]
    public void Engine_sounds_run_with_the_engine_the_running_pitch_follows_its_speed_and_the_idle_object_can_be_silenced()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        var idle = track.Scene.Find(EngineSound.IdleObjectName).Get<SoundSource>();
        var running = track.Scene.Find(EngineSound.RunningObjectName).Get<SoundSource>();
        Assert.True(idle.IsPlaying && running.IsPlaying && idle.Loop);
        Assert.True(idle.Clip.Samples.Length > 0);
        // Pitch of the running sound before any throttle, kept as the baseline for the rise
        // checked after three seconds.
        float idlePitch = running.Pitch;
        coach.Throttle = 1f;
        track.Seconds(3);
        Assert.True(running.Pitch > idlePitch + 0.2f);

        idle.Object.IsActive = false;
        track.Seconds(0.5);
        Assert.False(idle.IsPlaying);

        coach.Fuel.Level = 0f;
        track.Seconds(0.5);
        Assert.False(running.IsPlaying);
    }
}
