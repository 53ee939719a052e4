/*
 * Pins down the order of the phases within one frame and the game time they see. An Ordered probe
 * journals its callbacks together with a delayed call and a routine, and the test compares the
 * journal after single steps. The second test records the clock from several kinds of callback
 * instead.
 */
namespace Coachline.Engine.Tests.Core;

public class LoopOrderTests
{
    private sealed class Ordered : Probe
    {
        public int RoutineSteps;

        public override void OnStart()
        {
            // The base call journals the start, so it has to come before the routine writes its
            // first entry.
            base.OnStart();
            Invoke(nameof(Ping), 0f);
            // The routine runs up to its first yield inside this call, which is why "routine 0"
            // appears before the first physics step. It resumes in the next frame, not later in
            // this one.
            StartRoutine(Stepping());
        }

        private void Ping() => Journal.Add("invoke");

        private IEnumerator Stepping()
        {
            while (true)
            {
                // The scene name shows whether the routine still ran in the old scene when a load
                // is pending.
                Journal.Add($"routine {RoutineSteps++} in {Object.Scene.Name}");
                yield return null;
            }
        }
    }

    [Fact]
    public void One_frame_runs_start_then_fixed_steps_then_frame_then_delayed_calls_then_routines_then_the_load()
    {
        using var game = new TestGame();
        game.Runtime.Scenes.Register("Next", _ => { });
        game.Host.FrameTime = Clock.FixedStep; // exactly one physics step a frame
        var p = game.Add<Ordered>("p");
        Assert.Equal(new[] { "p.create", "p.enabled" }, p.Journal);
        p.Journal.Clear();

        game.Host.Step();
        Assert.Equal(new[] { "p.start", "routine 0 in Test", "p.step", "p.frame", "invoke" }, p.Journal);

        p.Journal.Clear();
        p.OnFrameHook = _ => SceneLoader.Load("Next");
        game.Host.Step();
        // The load waits for the routines of its frame, then the old scene goes and the new one replaces it.
        Assert.Equal(new[] { "p.step", "p.frame", "routine 1 in Test", "p.disabled" }, p.Journal);
        Assert.Equal("Next", game.Runtime.Scene.Name);
    }

    [Fact]
    public void Game_time_is_the_same_in_every_phase_of_a_frame()
    {
        using var game = new TestGame();
        game.Host.FrameTime = Clock.FixedStep;
        var seen = new List<(string, double)>();
        var p = game.Add<Probe>("p");
        p.OnStepHook = _ => seen.Add(("step", game.Clock.Time));
        p.OnFrameHook = _ => seen.Add(("frame", game.Clock.Time));
        var button = UiFixture.Button(game.Scene, "b", new System.Numerics.Vector2(100, 100));
        button.OnClick.Add(() => seen.Add(("click", game.Clock.Time)));
        game.Runtime.Dispatcher.Post(() => seen.Add(("posted", game.Clock.Time)));

        game.Host.Step();
        UiFixture.Tap(game, new System.Numerics.Vector2(100, 100));

        // Frame 3 holds the release: click, step and frame all see that frame's time.
        var third = seen.Where(s => s.Item2 > 0.05).ToList();
        // With steps of 0.02 s, the 0.05 limit lies between frame 2 (0.04) and frame 3 (0.06).
        // Requiring a click here keeps the next check from passing without one.
        Assert.Contains(third, s => s.Item1 == "click");
        Assert.All(third, s => Assert.Equal(3 * Clock.FixedStep, s.Item2, 6));
        // The posted action sees the first frame's time, not zero, so the clock has advanced
        // before it runs.
        Assert.All(seen.Where(s => s.Item1 == "posted"), s => Assert.Equal(Clock.FixedStep, s.Item2, 6));
    }
}
