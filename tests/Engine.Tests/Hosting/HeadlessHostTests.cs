/*
 * Checks the host that drives the game without a window: running by frame count, by condition or
 * by game time, and feeding it keys and taps. Each test compares the clock's frame count with the
 * number of frames the call should take. Default frames last 1/60 s and physics steps 0.02 s, and
 * the expected numbers follow from these.
 */
namespace Coachline.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void RunFrames_steps_the_loop_that_many_times_at_the_fixed_frame_time()
    {
        using var game = new TestGame();
        var p = game.Add<Probe>("p");
        game.Host.RunFrames(90);
        Assert.Equal(90, game.Clock.FrameCount);
        Assert.Equal(90, p.Frames);
        Assert.Equal(1.5, game.Clock.Time, 4);
        // 90 frames of 1/60 s make 1.5 s, which holds 75 steps of 0.02 s.
        Assert.Equal(75, game.Clock.PhysicsStepCount);
    }

    [Fact]
    public void RunUntil_stops_on_the_first_frame_the_condition_holds_or_reports_that_it_never_did()
    {
        using var game = new TestGame();
        var p = game.Add<Probe>("p");
        Assert.True(game.Host.RunUntil(() => p.Frames == 7));
        Assert.Equal(7, game.Clock.FrameCount);
        // The condition is tested before the first step, so one that already holds runs no frame.
        Assert.True(game.Host.RunUntil(() => true));
        Assert.Equal(7, game.Clock.FrameCount);
        Assert.False(game.Host.RunUntil(() => false, maxFrames: 20));
        // The failed run used up its whole limit: 7 + 20 = 27.
        Assert.Equal(27, game.Clock.FrameCount);
    }

    [Theory]
    [InlineData(1f / 60f, 2.0, 120)]
    [InlineData(1f / 60f, 0.5, 30)]
    [InlineData(0.1f, 1.0, 10)]
    [InlineData(0.03f, 0.1, 4)]
    public void RunSeconds_runs_until_that_much_game_time_has_passed(float frame, double seconds, int frames)
    {
        using var game = new TestGame();
        game.Host.FrameTime = frame;
        game.Host.RunSeconds(seconds);
        Assert.Equal(frames, game.Clock.FrameCount);
        // Whole frames are run, so the time may overshoot: at 0.03 s, three frames give 0.09 and a
        // fourth is needed to pass 0.1. The margin absorbs rounding in the summed time.
        Assert.True(game.Clock.Time >= seconds - 1e-6);
    }

    [Theory]
    [InlineData(0f, 60, 0.0)]     // stopped: frame time counts, so the run still ends
    [InlineData(0.5f, 120, 1.0)]  // slow motion: more frames for the same game time
    public void RunSeconds_counts_game_time_and_ends_even_when_time_stands_still(float rate, int frames, double gameSeconds)
    {
        using var game = new TestGame();
        GameTime.Rate = rate;
        game.Host.RunSeconds(1);
        // At half rate a frame adds 1/120 s, so one second takes 120 frames. At rate 0 the 60
        // frames of 1/60 s are counted instead.
        Assert.Equal(frames, game.Clock.FrameCount);
        Assert.Equal(gameSeconds, game.Clock.Time, 3);
    }

    [Fact]
    public void Keys_injected_from_code_are_seen_by_behaviours_and_PressKey_gives_one_down_and_one_up()
    {
        using var game = new TestGame();
        var downs = new List<int>();
        var ups = new List<int>();
        var p = game.Add<Probe>("p");
        p.OnFrameHook = _ =>
        {
            if (Input.WentDown(Key.Escape)) downs.Add(GameTime.FrameCount);
            if (Input.WentUp(Key.Escape)) ups.Add(GameTime.FrameCount);
        };
        game.Host.PressKey(Key.Escape, frames: 3);
        // Inside a callback frames are numbered from 0: the key is down in frames 0 to 2 and goes
        // up in frame 3, four frames in all.
        Assert.Equal(new[] { 0 }, downs);
        Assert.Equal(new[] { 3 }, ups);
        Assert.Equal(4, game.Clock.FrameCount);
    }

    [Fact]
    public void Tap_presses_and_releases_over_a_point_or_an_element()
    {
        using var game = new TestGame();
        int clicks = 0;
        var b = UiFixture.Button(game.Scene, "GerageBtnFuntion", new Vector2(300, 500));
        b.OnClick.Add(() => clicks++);
        game.Host.Tap(new Vector2(300, 500));
        game.Host.Tap(b.Get<UiRect>());
        game.Host.Tap(new Vector2(10, 10));
        Assert.Equal(2, clicks);
        // A tap takes two frames, one for the press and one for the release, and the tap that
        // misses the button takes them as well.
        Assert.Equal(6, game.Clock.FrameCount);
        Assert.False(game.Runtime.Input.PointerHeld);
    }
}
