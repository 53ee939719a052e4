/*
 * Follows driving input from its sources to the coach: values set from code, the keyboard, the
 * gamepad, and a direct move of the transform. The first two tests use a bare controller with no
 * scene, so the clean-up of bad values must happen in the properties themselves. The others run a
 * CoachTrack, where playerDriven decides whether the coach reads the injected keys and gamepad or
 * keeps what the test assigns.
 */
namespace Coachline.Vehicle.Tests;

public class InputTests
{
    /// <summary>
    /// Infinity must become 0 and not the nearest limit, so clamping alone would fail: it would
    /// turn positive infinity into 1. A finite 3 does clamp to 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.4f, 0.4f)]
    public void Bad_steering_input_counts_as_zero_and_the_rest_is_clamped(float given, float expected)
    {
        var coach = new VehicleController { Steer = given };
        Assert.Equal(expected, coach.Steer);
    }

    /// <summary>
    /// Pedals run from 0 to 1, so -1 ends at 0, while steering keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Bad_pedal_input_counts_as_zero_and_the_rest_is_clamped(float given, float expected)
    {
        var coach = new VehicleController { Throttle = given, Brake = given };
        Assert.Equal(expected, coach.Throttle);
        Assert.Equal(expected, coach.Brake);
    }

    [Fact]
    public void Nan_driving_inputs_leave_the_coach_standing_where_it_is()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        var start = coach.Transform.Position;
        coach.Throttle = float.NaN;
        coach.Steer = float.NaN;
        track.Seconds(2);
        Assert.True(Vector3.Distance(start, coach.Transform.Position) < 0.01f);
        Assert.True(float.IsFinite(coach.EngineRpm));
    }

    [Fact]
    public void The_keyboard_drives_the_player_coach_and_holding_the_brake_at_a_standstill_reverses()
    {
        using var track = new CoachTrack(playerDriven: true);
        var coach = track.Coach;
        track.Input.Inject(Key.W, true);
        track.Seconds(3);
        Assert.True(coach.ForwardSpeed > 3f);
        track.Input.Inject(Key.W, false);
        track.Input.Inject(Key.S, true);
        // S is held without a break: it first brakes the rolling coach, then the gear must change
        // to -1 with no second press.
        Assert.True(track.Within(20, () => coach.Gear == -1));
        track.Seconds(3);
        Assert.True(coach.ForwardSpeed < -1f);
        track.Input.Inject(Key.S, false);

        track.Input.Inject(Key.Space, true);
        track.Seconds(0.1);
        Assert.True(coach.Handbrake);
    }

    [Fact]
    public void The_gamepad_steers_and_accelerates_and_autopilot_code_is_left_alone()
    {
        using var track = new CoachTrack(playerDriven: true);
        var coach = track.Coach;
        track.Input.GamepadStick = new Vector2(1, 0);
        track.Input.GamepadThrottle = 0.5f;
        track.Seconds(1);
        Assert.Equal(1f, coach.Steer);
        Assert.Equal(0.5f, coach.Throttle);
        Assert.True(coach.SteerDegrees > 20f);

        // The stick is still full right and the gamepad throttle at 0.5, so the values set here
        // survive only if the coach has stopped reading player input.
        coach.ReadsPlayerInput = false;
        coach.Steer = -0.5f;
        coach.Throttle = 0f;
        track.Seconds(0.5);
        Assert.Equal(-0.5f, coach.Steer);
        Assert.Equal(0f, coach.Throttle);
    }

    [Fact]
    public void Wheels_report_their_steer_and_roll_for_the_visual_wheels()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        // The order matters as well as the names, because the checks below pick wheels by index: 0
        // and 1 at the front, 2 and 3 at the back.
        Assert.Equal(new[] { "FL", "FR", "BL", "BR" }, coach.Wheels.Select(w => w.Name));
        Assert.All(coach.Wheels, w => Assert.True(w.IsGrounded));
        coach.Steer = 1f;
        coach.Throttle = 0.3f;
        track.Seconds(1);
        var fl = coach.Wheels[0];
        var fr = coach.Wheels[1];
        // Turning right: the right wheel is on the inside and turns further.
        Assert.True(fr.SteerDegrees > fl.SteerDegrees && fl.SteerDegrees > 20f);
        Assert.Equal(0f, coach.Wheels[2].SteerDegrees);
        Assert.True(coach.Wheels[3].SpinDegrees > 0f);
        Assert.True(coach.SpeedKmh > 0f);
    }

    [Fact]
    public void Moving_the_coach_to_a_start_point_from_code_puts_it_there_standing()
    {
        using var track = new CoachTrack();
        var coach = track.Coach;
        // Height 0 is the road surface: the ground box is 1 high and centred at -0.5. The velocity
        // is cleared too, so two seconds of simulation must neither pull the coach back nor carry
        // it on.
        coach.Transform.Position = new Vector3(200, 0, -300);
        coach.Transform.Rotation = MathUtil.Yaw(45);
        coach.Body.Velocity = Vector3.Zero;
        track.Seconds(2);
        Assert.True(Vector3.Distance(coach.Transform.Position, new Vector3(200, 0, -300)) < 0.05f);
        Assert.True(coach.SpeedKmh < 0.1f);
    }
}
