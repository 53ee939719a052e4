/*
 * Checks calls scheduled by method name with Invoke: when they run, in what order, and how they
 * are cancelled or dropped. Caller's methods note their name, frame number and game time in Calls.
 * Each test gets a game and a Caller from Make, schedules calls, runs the host, and reads that
 * list or the scheduler's count of pending calls.
 */
namespace Coachline.Engine.Tests.Timing;

public class DelayedCallTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<(string Name, int Frame, double Time)> Calls = new();
        private void Note(string n) => Calls.Add((n, GameTime.FrameCount, GameTime.Time));

        public void A() => Note("A");
        public void B() => Note("B");
        public void C() => Note("C");
        /// <summary>
        /// Private on purpose of the check: Invoke must find it by name all the same.
        /// </summary>
        private void Hidden() => Note("Hidden");
        public void Again() { Note("Again"); Invoke(nameof(A), 0); }
    }

    /// <summary>
    /// The game is handed over undisposed, so each test takes it into a using variable.
    /// </summary>
    private static (TestGame, Caller) Make()
    {
        var game = new TestGame();
        var c = game.Scene.Create("CanvasMannager").Attach<Caller>();
        return (game, c);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1.5f, 90)]
    [InlineData(5f, 300)]
    [InlineData(0f, 0)]
    public void A_delayed_call_runs_on_the_first_frame_whose_game_time_reaches_its_due_time(float seconds, int framesLater)
    {
        var (game, c) = Make();
        using var _ = game;
        game.Host.RunFrames(7);
        double start = game.Clock.Time;
        // FrameCount is the number of the next frame, so after 7 frames the last one run is 6. A
        // 0.5 s call is then due in frame 36, and a zero delay still waits for frame 7.
        int startFrame = game.Clock.FrameCount - 1;
        c.Invoke("B", seconds);
        // The five extra frames would expose a call that ran twice.
        game.Host.RunFrames(framesLater + 5);

        var call = Assert.Single(c.Calls);
        Assert.Equal(startFrame + Math.Max(1, framesLater), call.Frame);
        Assert.True(call.Time >= start + seconds - 1e-6);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_due_order_and_ties_in_the_order_they_were_made()
    {
        var (game, c) = Make();
        using var _ = game;
        c.Invoke("C", 0.30f);
        c.Invoke("A", 0.10f);
        c.Invoke("B", 0.20f);
        c.Invoke("Hidden", 0.20f);
        // One frame of a third of a second passes all four due times, so only the sorting decides
        // the order. B and Hidden tie at 0.20 s and keep the order in which they were made.
        game.Host.FrameTime = 1f / 3f;
        game.Host.Step();
        Assert.Equal(new[] { "A", "B", "Hidden", "C" }, c.Calls.Select(x => x.Name));
    }

    [Fact]
    public void A_call_made_by_a_delayed_call_waits_for_the_next_frame()
    {
        var (game, c) = Make();
        using var _ = game;
        c.Invoke(nameof(Caller.Again), 0);
        game.Host.RunFrames(2);
        // A zero delay set before the first frame runs in frame 0; the one set from inside that
        // call waits for frame 1, so such calls cannot loop within a frame.
        Assert.Equal(new[] { ("Again", 0), ("A", 1) }, c.Calls.Select(x => (x.Name, x.Frame)));
    }

    [Fact]
    public void Cancel_and_query_by_method_name()
    {
        var (game, c) = Make();
        using var _ = game;
        c.Invoke("A", 1);
        c.Invoke("A", 2);
        c.Invoke("B", 1);
        Assert.True(c.IsInvoking("A"));
        // Cancelling by name removes both pending A calls; the 3 s run passes both due times to
        // prove it.
        c.CancelInvoke("A");
        Assert.False(c.IsInvoking("A"));
        Assert.True(c.IsInvoking("B"));
        game.Host.RunSeconds(3);
        Assert.Equal(new[] { "B" }, c.Calls.Select(x => x.Name));
        c.Invoke("C", 1);
        c.CancelInvoke();
        game.Host.RunSeconds(2);
        // The single entry is still B's, so cancelling without a name dropped C.
        Assert.Single(c.Calls);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_nothing_is_scheduled()
    {
        var (game, c) = Make();
        using var _ = game;
        int mark = Log.Count;
        c.Invoke("WAITFORGAMEOVR", 1);
        Assert.Equal(new[] { "Invoke: Caller has no method WAITFORGAMEOVR" }, Log.Since(mark));
        Assert.Equal(0, game.Scene.Scheduler.PendingCalls);
    }

    [Fact]
    public void Calls_of_a_destroyed_object_are_dropped()
    {
        var (game, c) = Make();
        using var _ = game;
        c.Invoke("A", 0.5f);
        game.Scene.Destroy(c.Object);
        game.Host.RunSeconds(1);
        Assert.Empty(c.Calls);
        // The entry must leave the scheduler too, not merely be skipped when due.
        Assert.Equal(0, game.Scene.Scheduler.PendingCalls);
    }
}
