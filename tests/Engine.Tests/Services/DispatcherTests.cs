/*
 * Checks the queue that carries work onto the main thread, both for the next frame and after a
 * delay. Each test posts through App.RunOnMainThread or the runtime's Dispatcher, then steps the
 * headless host, which runs the queued work at the start of a frame. Frame numbers noted inside
 * the posted actions show when each one ran.
 */
namespace Coachline.Engine.Tests.Services;

public class DispatcherTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        using var game = new TestGame();
        int mainThread = Environment.CurrentManagedThreadId;
        var journal = new List<string>();
        var p = game.Add<Probe>("p");
        p.Journal = journal;
        game.Host.Step();
        // Drops what the first frame wrote, so the later comparison covers the second frame only.
        journal.Clear();
        int ranOn = -1;

        var poster = new Thread(() => App.RunOnMainThread(() => { ranOn = Environment.CurrentManagedThreadId; journal.Add("posted"); }));
        poster.Start();
        // Joining ensures the post has been made before the checks; the journal is still empty
        // because posting only queues the work.
        poster.Join();
        Assert.Empty(journal);
        Assert.True(game.Runtime.Dispatcher.HasWork);

        game.Host.Step();
        Assert.Equal(new[] { "posted", "p.step", "p.frame" }, journal);
        Assert.Equal(mainThread, ranOn);
        Assert.False(game.Runtime.Dispatcher.HasWork);
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_following_frame()
    {
        using var game = new TestGame();
        var ran = new List<int>();
        game.Runtime.Dispatcher.Post(() =>
        {
            ran.Add(GameTime.FrameCount);
            game.Runtime.Dispatcher.Post(() => ran.Add(GameTime.FrameCount));
        });
        game.Host.RunFrames(3);
        // The outer action runs in frame 0 and the one it posts in frame 1; the third frame shows
        // that neither runs again.
        Assert.Equal(new[] { 0, 1 }, ran);
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_in_each_thread_s_order()
    {
        using var game = new TestGame();
        var seen = new List<(int Thread, int Index)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The copy k is needed because a lambda captures the loop variable itself, which would
            // have moved on by the time the work runs. The plain list needs no lock, since the
            // queued actions add to it during the step below, after the threads have ended.
            for (int i = 0; i < 250; i++) { int k = i; game.Runtime.Dispatcher.Post(() => seen.Add((t, k))); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        game.Host.Step();

        Assert.Equal(1000, seen.Count);
        foreach (var g in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, 250), g.Select(s => s.Index));
    }

    [Fact]
    public void A_failing_post_is_logged_on_one_line_and_the_rest_still_run()
    {
        using var game = new TestGame();
        // TestGame turns rethrowing on, which would let the exception out of Step; with it off the
        // failure becomes a log line.
        game.Runtime.RethrowExceptions = false;
        int ran = 0;
        int mark = Log.Count;
        game.Runtime.Dispatcher.Post(() => throw new InvalidOperationException("sdk event failed"));
        game.Runtime.Dispatcher.Post(() => ran++);
        game.Host.Step();

        Assert.Equal(1, ran);
        Assert.Equal(new[] { "Exception in dispatched work: InvalidOperationException: sdk event failed" }, Log.Since(mark));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Timed_work_runs_at_the_start_of_the_frame_its_unscaled_seconds_run_out_in_due_order(float timeScale)
    {
        using var game = new TestGame();
        game.Runtime.Clock.Rate = timeScale;
        game.Host.Step();
        // After one step this is the number of the next frame to run, so the 15th frame from here
        // is first + 14.
        int first = game.Runtime.Clock.FrameCount;
        var ran = new List<(string What, int Frame)>();
        var d = game.Runtime.Dispatcher;
        d.PostAfter(0.5, () => ran.Add(("late", game.Runtime.Clock.FrameCount)));
        d.PostAfter(0.25, () => ran.Add(("early", game.Runtime.Clock.FrameCount)));
        d.PostAfter(0.5, () => ran.Add(("late too", game.Runtime.Clock.FrameCount)));
        // A delay that never runs out stays queued, which is why one timed entry is left at the
        // end.
        d.PostAfter(double.PositiveInfinity, () => ran.Add(("never", 0)));

        game.Host.RunFrames(14);
        // At 60 frames a second 0.25 s is 15 frames and 0.5 s is 30, so nothing is due within 14.
        // The next 16 frames reach both, even at rate 0, because the delays count unscaled time.
        Assert.Empty(ran);
        game.Host.RunFrames(16);

        Assert.Equal(new[] { ("early", first + 14), ("late", first + 29), ("late too", first + 29) }, ran);
        Assert.Equal(1, d.TimedCount);
    }
}
