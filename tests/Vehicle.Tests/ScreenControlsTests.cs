/*
 * Exercises the on-screen driving controls by moving a simulated pointer over them and reading the
 * steer and throttle their view reports. The scheme is kept per runtime and chosen through
 * MobileControls.Of: 0 for buttons, 1 for tilt, 2 for the steering wheel. After a scheme change or
 * a press, frames must run before the view is read, since the controls move over time and do not
 * jump to their final value.
 */
namespace Coachline.Vehicle.Tests;

public class ScreenControlsTests
{
    /// <summary>
    /// Puts the pointer on the centre of the named control and runs one frame so that the change is
    /// seen. The pointer stays as it was left, so a press lasts until a later call passes false,
    /// and the caller sets its length by running the track in between.
    /// </summary>
    private static void Press(CoachTrack track, string button, bool down)
    {
        var rect = track.Scene.FindIncludingInactive(button).Get<UiRect>().ComputeRect();
        track.Input.PointerPosition = rect.Center;
        track.Input.PointerHeld = down;
        track.Host.Step();
    }

    [Theory]
    [InlineData(0, "SteerButtons")]
    [InlineData(1, "TiltHint")]
    [InlineData(2, "SteeringWheel")]
    public void The_controls_of_the_scheme_in_force_show_while_driving_and_hide_while_frozen(int scheme, string group)
    {
        using var track = new CoachTrack(playerDriven: true);
        var controls = MobileControls.Of(track.Runtime);
        controls.SetScheme(scheme);
        // There is no scheme 7, so the call must leave the scheme set just before in force.
        controls.SetScheme(7);
        Assert.Equal(scheme, controls.Scheme);
        track.Seconds(0.1);
        var canvas = track.Scene.Find(MobileControlsView.ObjectName);
        Assert.NotNull(canvas.Get<Canvas>());
        // Only one group is active at a time, so the lookup has to include inactive objects to
        // reach the other two.
        foreach (var name in new[] { "SteerButtons", "TiltHint", "SteeringWheel" })
            Assert.Equal(name == group, track.Scene.FindIncludingInactive(name).IsActive);
        Assert.True(track.Scene.FindIncludingInactive("Pedals").IsActive);

        track.Coach.Body.IsFrozen = true;
        track.Seconds(0.1);
        Assert.False(track.Scene.FindIncludingInactive("Pedals").IsActive);
    }

    [Fact]
    public void Each_running_game_keeps_its_own_scheme()
    {
        using var first = new CoachTrack(playerDriven: true);
        using var second = new CoachTrack(playerDriven: true);
        MobileControls.Of(first.Runtime).SetScheme(MobileControls.SteeringWheel);
        Assert.Equal(MobileControls.SteeringWheel, MobileControls.Of(first.Runtime).Scheme);
        Assert.Equal(MobileControls.Buttons, MobileControls.Of(second.Runtime).Scheme);
        // Repeated lookups for one runtime must return the same object, or a scheme set through
        // one would be lost to the next.
        Assert.Same(MobileControls.Of(first.Runtime), MobileControls.Of(first.Runtime));
    }

    [Fact]
    public void A_held_pedal_ramps_up_and_falls_back_when_released()
    {
        using var track = new CoachTrack(playerDriven: true);
        var view = track.Coach.Controls;
        Press(track, "AcceleratorPedal", true);
        track.Seconds(0.2);
        float early = view.Throttle;
        // The pedal is part way after about 0.2 seconds and must be at exactly 1 after about 0.7,
        // in the view and on the coach alike.
        track.Seconds(0.5);
        Assert.True(early > 0f && early < 1f);
        Assert.Equal(1f, view.Throttle);
        Assert.Equal(1f, track.Coach.Throttle);
        Press(track, "AcceleratorPedal", false);
        track.Seconds(0.1);
        Assert.True(view.Throttle < 1f);
        track.Seconds(0.5);
        Assert.Equal(0f, view.Throttle);
    }

    [Fact]
    public void Steer_buttons_and_the_steering_wheel_steer_right_and_tilt_follows_the_pointer()
    {
        using var track = new CoachTrack(playerDriven: true);
        var view = track.Coach.Controls;
        Press(track, "SteerRight", true);
        track.Seconds(0.6);
        Assert.Equal(1f, view.Steer);
        Press(track, "SteerRight", false);
        track.Seconds(0.5);
        Assert.Equal(0f, view.Steer);

        MobileControls.Of(track.Runtime).SetScheme(2);
        track.Seconds(0.1);
        var wheel = track.Scene.Find("Wheel").Get<UiRect>().ComputeRect();
        // Grab the rim at twelve o'clock and drag it round to three o'clock: a quarter turn clockwise.
        track.Input.PointerPosition = wheel.Center + new Vector2(0, -80);
        track.Input.PointerHeld = true;
        track.Host.Step();
        for (int i = 1; i <= 9; i++)
        {
            // The angle is measured clockwise from twelve o'clock, and y grows downwards, hence
            // the minus on the cosine. Step 9 gives 90 degrees and an offset of (80, 0), which is
            // three o'clock. Each 10-degree move gets its own frame, so the wheel follows the drag
            // as a turn.
            float a = i * 10f * MathUtil.Deg2Rad;
            track.Input.PointerPosition = wheel.Center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 80f;
            track.Host.Step();
        }
        // A quarter turn steers by 90 degrees' share of the full lock, give or take 0.05.
        Assert.InRange(view.Steer, 90f / MobileControlsView.WheelLockDegrees - 0.05f, 90f / MobileControlsView.WheelLockDegrees + 0.05f);
        track.Input.PointerHeld = false;
        // Once let go, the wheel must return to exactly 0 within a second.
        track.Seconds(1);
        Assert.Equal(0f, view.Steer);

        MobileControls.Of(track.Runtime).SetScheme(1);
        // Tilt reads the pointer without a press. On a width of 1280 the middle is 640, and 960
        // lies 320 to its right, half of the way to the edge, so steer is 0.5.
        track.Input.PointerPosition = new Vector2(1280 * 0.75f, 100);
        track.Seconds(0.1);
        Assert.Equal(0.5f, view.Steer, 3);
    }
}
