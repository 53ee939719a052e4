/*
 * Steps a running job frame by frame and checks the countdown's length, text, pausing and
 * carry-over into the next job. StartJob loads the scene and takes the controller to the point
 * where the doors have closed; from there each frame takes hundredths from static fields in
 * MyStaticMannager, and Display reads what the player sees. The constructor resets those fields,
 * since they outlive a scene.
 */
using Timer = Coachline.Game.Driving.Timer;

namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class CountdownTests : IDisposable
{
    private DrivingFixture _f;

    public CountdownTests() => MyStaticMannager.ResetRunState();

    /// <summary>
    /// The DisplayText test never calls StartJob, so there may be no fixture to dispose.
    /// </summary>
    public void Dispose() => _f?.Dispose();

    // Quarter-second frames subtract exactly 25 hundredths, so every counted second is four frames.
    private DrivingFixture StartJob(int route, float frameTime = 0.25f)
    {
        _f = DrivingFixture.Start(frameTime: frameTime);
        _f.Step();
        _f.Prefs.SetInt(PrefKeys.City, 0);
        _f.Controller.ParkingStartingStopFunction();
        _f.Controller.SelectBtnFunction(route);
        _f.Controller.DoorCloseWaitFunction();
        return _f;
    }

    private string Display => _f.Countdown.timertext.Text;

    /// <summary>
    /// The opening stretch counts 99 down to 0, which is 100 values, and each remaining minute adds
    /// 60: 4:99 gives 100 + 4 * 60 = 340.
    /// </summary>
    [Theory]
    [InlineData(0, "4:99", 340)]
    [InlineData(1, "7:99", 520)]
    [InlineData(2, "8:99", 580)]
    public void The_first_countdown_runs_100_seconds_plus_its_minutes_then_fails_the_run(int route, string first, int countedSeconds)
    {
        var f = StartJob(route);
        f.Step();
        Assert.Equal(first, Display);

        // Both counts start at 1 for the frame already stepped above.
        int seconds = 1, frames = 1;
        string last = Display;
        var shown = new HashSet<string> { last };
        // The frame limit ends the loop if the countdown never stops; the longest case needs 4 *
        // 580 = 2320 frames.
        while (MyStaticMannager.Timmer && frames < 10000)
        {
            f.Step();
            frames++;
            if (Display != last) { seconds++; last = Display; shown.Add(last); }
        }
        Assert.Equal(countedSeconds, seconds);
        Assert.Equal(4 * countedSeconds, frames);
        Assert.Equal("0:0", last);
        Assert.Contains("0:59", shown);
        Assert.DoesNotContain(shown, s => s.StartsWith('-'));

        // Time up hides the HUD and the display at once and fails the run 1.5 s later.
        Assert.False(f.Controller.GamePlayPannel.IsActive);
        Assert.False(f.Controller.Timmer.IsActive);
        Assert.False(f.Controller.GameFailPannel.IsActive);
        f.Game.RunSeconds(1.5);
        Assert.True(f.Controller.GameFailPannel.IsActive);
    }

    [Fact]
    public void Hundredths_left_by_an_earlier_scene_show_100_seconds_until_they_run_out()
    {
        var f = StartJob(2);
        MyStaticMannager.miliSec = 50;
        // The 50 hundredths go to 25 and then 0 over two frames, so 8:99 comes only on the third.
        f.Step();
        Assert.Equal("8:100", Display);
        f.Step();
        Assert.Equal("8:100", Display);
        f.Step();
        Assert.Equal("8:99", Display);
    }

    [Theory]
    [InlineData(7f, 5f, "7:5")]
    [InlineData(7f, 59f, "7:59")]
    [InlineData(4f, 99f, "4:99")]
    [InlineData(8f, 100f, "8:100")]
    [InlineData(0f, 0f, "0:0")]
    public void Display_shows_whole_minutes_and_seconds_without_padding(float minutes, float seconds, string text)
    {
        Assert.Equal(text, Timer.DisplayText(minutes, seconds));
    }

    [Fact]
    public void Pause_holds_the_countdown_to_the_hundredth()
    {
        var f = StartJob(2, 1f / 60f);
        f.Step(30);
        f.Controller.PauseBtnFunction();
        (float ms, float s, float m) held = (MyStaticMannager.miliSec, MyStaticMannager.seconds, MyStaticMannager.minutes);
        string shown = Display;
        f.Step(300);
        Assert.Equal(held, (MyStaticMannager.miliSec, MyStaticMannager.seconds, MyStaticMannager.minutes));
        Assert.Equal(shown, Display);

        f.Controller.ResumeBtnFunction();
        f.Step();
        // Thirty frames used about 50 hundredths, so this frame stays inside the same second and
        // takes off 100 / 60, about 1.67.
        Assert.Equal(held.ms - 100f / 60f, MyStaticMannager.miliSec, 3);
    }

    [Fact]
    public void A_long_frame_counts_one_second_only()
    {
        var f = StartJob(2, 1f / 3f);
        // Frames of two game seconds: far more than one second passes each time.
        Coachline.Engine.GameTime.Rate = 6;
        // Ten frames cover 20 game seconds yet take only ten from the starting 100.
        f.Step(10);
        Assert.Equal(90f, MyStaticMannager.seconds);
        Assert.Equal(8f, MyStaticMannager.minutes);
    }

    [Fact]
    public void A_later_job_starts_from_the_seconds_the_last_one_stopped_at()
    {
        var f = StartJob(0);
        // Frames 277 and 278 are the first two of the four that show second 99 - 69 = 30.
        f.Step(4 * 69 + 2);  // 4:30 with half of that second used
        Assert.Equal("4:30", Display);
        f.Controller.ParkingFinalStopFunction();
        f.Step(8);
        Assert.Equal("4:30", Display);

        f.Controller.NextBtnFunction();
        f.Prefs.SetInt(PrefKeys.City, 1);
        f.Controller.ParkingStartingStopFunction();
        f.Controller.SelectBtnFunction(0);
        f.Controller.DoorCloseWaitFunction();
        // The new job sets the minutes to 8 but keeps 30 seconds and 50 hundredths; two frames use
        // those hundredths up and the third shows 29.
        f.Step(2);
        Assert.Equal("8:30", Display);
        f.Step();
        Assert.Equal("8:29", Display);
    }
}
