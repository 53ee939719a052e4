/*
 * Checks how the clock turns real frame times into game time, fixed physics steps and timed waits.
 * The Timed behaviour records what it sees in its frame, step, delayed call and routine callbacks.
 * Each test sets Host.FrameTime or GameTime.Rate, runs frames, and compares those records with the
 * clock's own counters. Timed starts its waits in OnStart, so a test that pauses or stops time
 * steps once beforehand.
 */
namespace Coachline.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class Timed : Behaviour
    {
        public readonly List<float> FrameDeltas = new();
        public readonly List<float> StepDeltas = new();
        /// <summary>
        /// -1 means not yet happened, since 0 is a valid game time.
        /// </summary>
        public double StartedAt, FiredAt = -1, ResumedAt = -1;
        public int FramesResumed;
        public bool Paused;

        public override void OnStart()
        {
            StartedAt = GameTime.Time;
            Invoke(nameof(WAITFORGAMEOVER), 1.5f);
            StartRoutine(Waits());
            StartRoutine(Frames());
        }

        public override void OnFrame() => FrameDeltas.Add(GameTime.FrameSeconds);
        /// <summary>
        /// Paused only stops the recording here; the clock knows nothing of it. During a physics
        /// step FrameSeconds reads as the fixed step, not the frame's length.
        /// </summary>
        public override void OnPhysicsStep() { if (!Paused) StepDeltas.Add(GameTime.FrameSeconds); }
        public void WAITFORGAMEOVER() => FiredAt = GameTime.Time;

        private IEnumerator Waits()
        {
            yield return new WaitSeconds(3);
            ResumedAt = GameTime.Time;
        }

        private IEnumerator Frames()
        {
            // Runs up to the first yield when started, so the count is one for each later frame.
            while (true) { yield return null; FramesResumed++; }
        }
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f / 3f)]
    [InlineData(30f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_time_is_capped_at_a_third_of_a_second(float real, float expected)
    {
        using var game = new TestGame();
        var t = game.Scene.Create("t").Attach<Timed>();
        // A 30 s frame counts as a third of a second, while negative and NaN times count as 0.
        game.Host.FrameTime = real;
        game.Host.Step();
        Assert.Equal(expected, t.FrameDeltas[0], 6);
        Assert.Equal(expected, game.Clock.Time, 6);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(1f / 144f, 144, 50)]
    [InlineData(1f, 3, 50)]
    public void Fixed_steps_of_a_fiftieth_follow_game_time_whatever_the_frame_rate(float frame, int frames, int steps)
    {
        using var game = new TestGame();
        var t = game.Scene.Create("t").Attach<Timed>();
        game.Host.FrameTime = frame;
        var perFrame = new List<long>();
        for (int i = 0; i < frames; i++)
        {
            long before = game.Clock.PhysicsStepCount;
            game.Host.Step();
            perFrame.Add(game.Clock.PhysicsStepCount - before);
        }
        // One step fewer is allowed because summed float frame times may fall just short of the
        // last step. The 1 s frames are capped at a third, so three of them make one second and 50
        // steps.
        Assert.InRange(game.Clock.PhysicsStepCount, steps - 1, steps);
        Assert.All(t.StepDeltas, d => Assert.Equal(Clock.FixedStep, d));
        // Steps spread evenly: no frame runs more than one step beyond its share.
        float share = Math.Min(frame, Clock.MaxFrameTime) / Clock.FixedStep;
        // At 60 frames a second the share is about 0.83, so a frame may run at most 1 step; at a
        // third of a second it is about 16.7, so 15 to 17.
        Assert.All(perFrame, n => Assert.InRange(n, (long)MathF.Floor(share) - 1, (long)MathF.Ceiling(share)));
    }

    [Fact]
    public void Pausing_with_a_flag_leaves_the_clock_delayed_calls_and_routines_running()
    {
        using var game = new TestGame();
        var t = game.Scene.Create("t").Attach<Timed>();
        game.Host.Step();
        t.Paused = true;
        long steps = game.Clock.PhysicsStepCount;
        // Long enough to pass both the 1.5 s call and the 3 s wait; 3.1 s at 50 steps a second is
        // 155, give or take one.
        game.Host.RunSeconds(3.1);

        Assert.Equal(1f, game.Clock.Rate);
        Assert.InRange(t.FiredAt - t.StartedAt, 1.5, 1.5 + TestGame.Frame);
        Assert.InRange(t.ResumedAt - t.StartedAt, 3, 3 + TestGame.Frame);
        Assert.InRange(game.Clock.PhysicsStepCount - steps, 154, 156);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_delayed_calls_and_timed_waits_but_not_frames()
    {
        using var game = new TestGame();
        var t = game.Scene.Create("t").Attach<Timed>();
        // This frame runs OnStart, so the call and the wait are already pending when time stops.
        game.Host.Step();
        GameTime.Rate = 0;
        long steps = game.Clock.PhysicsStepCount;
        double time = game.Clock.Time;
        game.Host.RunFrames(600);

        Assert.Equal(steps, game.Clock.PhysicsStepCount);
        Assert.Equal(time, game.Clock.Time);
        Assert.Equal(-1, t.FiredAt);
        Assert.Equal(-1, t.ResumedAt);
        Assert.Equal(0f, t.FrameDeltas[^1]);
        // Routines that yield null go on at rate 0, once in each of the 600 frames.
        Assert.Equal(600, t.FramesResumed);

        GameTime.Rate = 1;
        // Time stood still meanwhile, so the waits lost nothing and three more seconds of game
        // time reach both.
        game.Host.RunSeconds(3);
        Assert.NotEqual(-1, t.FiredAt);
        Assert.NotEqual(-1, t.ResumedAt);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Time_scale_scales_game_time_and_never_runs_it_backwards(float scale, float expected)
    {
        using var game = new TestGame();
        GameTime.Rate = scale;
        game.Host.RunFrames(60);
        // The rate is limited when set: -1 and NaN read back as 0. Sixty frames are one real
        // second, so game time ends equal to the rate.
        Assert.Equal(expected, GameTime.Rate);
        Assert.Equal(expected, game.Clock.Time, 4);
        Assert.Equal(1.0, game.Clock.RealTime, 4);
    }
}
