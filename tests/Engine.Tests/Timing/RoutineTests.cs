/*
 * Checks routines, which are enumerators the scheduler advances frame by frame: when they step,
 * what they can wait on, and what ends them. Runner starts the routine given in StartWith from
 * OnStart, or a test calls StartRoutine directly, and its Steps list pairs each note with a frame
 * number. Doors plays out a longer chain of button, delayed call and timed waits. A routine
 * belongs to the behaviour it was started on, and deactivating or destroying that object ends it.
 */
namespace Coachline.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<(string What, int Frame)> Steps = new();
        /// <summary>
        /// Read in OnStart, which runs in the first frame, so it must be set after Attach and
        /// before the host steps. When null, no routine is started.
        /// </summary>
        public Func<Runner, IEnumerator> StartWith;
        public void Note(string what) => Steps.Add((what, GameTime.FrameCount));
        public override void OnStart() { if (StartWith != null) StartRoutine(StartWith(this)); }
    }

    private static IEnumerator FrameByFrame(Runner r)
    {
        r.Note("first");
        yield return null;
        r.Note("second");
        yield return null;
        r.Note("third");
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_one_step_per_frame_after_a_null()
    {
        using var game = new TestGame();
        var r = game.Scene.Create("r").Attach<Runner>();
        r.StartWith = FrameByFrame;
        // Three frames are enough for the three notes; the other two show that nothing is left
        // running.
        game.Host.RunFrames(5);
        Assert.Equal(new[] { ("first", 0), ("second", 1), ("third", 2) }, r.Steps);
        Assert.Equal(0, game.Scene.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_routine_started_by_a_delayed_call_or_another_routine_also_steps_at_once()
    {
        using var game = new TestGame();
        var r = game.Scene.Create("r").Attach<Runner>();
        r.StartWith = self => Outer(self);
        game.Host.RunFrames(4);
        // Outer resumes in frame 1 and starts the inner routine, whose first note falls in that
        // same frame, not the next.
        Assert.Equal(new[] { ("outer", 0), ("first", 1), ("second", 2), ("third", 3) }, r.Steps);

        static IEnumerator Outer(Runner self)
        {
            self.Note("outer");
            yield return null;
            self.StartRoutine(FrameByFrame(self));
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.05f)]
    public void WaitSeconds_resumes_on_the_first_frame_whose_game_time_reaches_the_wait(float frame)
    {
        using var game = new TestGame();
        game.Host.FrameTime = frame;
        var resumed = new List<double>();
        double started = -1;
        var r = game.Scene.Create("r").Attach<Runner>();
        r.StartWith = _ => Waits();
        // Three waits of 2 s take 6 s plus at most one frame each, so 8 s is ample.
        game.Host.RunSeconds(8);

        Assert.Equal(3, resumed.Count);
        // Each wait counts from the moment the last one ended and may overrun by up to a frame, so
        // the slack adds up. At 0.05 s a frame, the second wait ends between 4 and 4.1 s.
        for (int i = 0; i < 3; i++)
            Assert.InRange(resumed[i] - started, 2.0 * (i + 1) - 1e-6, 2.0 * (i + 1) + frame * (i + 1));

        IEnumerator Waits()
        {
            started = GameTime.Time;
            for (int i = 0; i < 3; i++)
            {
                yield return new WaitSeconds(2);
                resumed.Add(GameTime.Time);
            }
        }
    }

    /// <summary>
    /// The button handler notes the time and schedules a call 5 s later; that call starts a routine
    /// which waits 3 s five times and notes the time after each wait.
    /// </summary>
    private sealed class Doors : Behaviour
    {
        public readonly List<double> StepsOut = new();
        public double OpenedAt, RoutineBegan;

        public void FinishingPointDoorOpenBtnFunction()
        {
            OpenedAt = GameTime.Time;
            Invoke(nameof(NewFunctionForWait), 5);
        }

        public void NewFunctionForWait() => StartRoutine(PessangerDropFunction());

        private IEnumerator PessangerDropFunction()
        {
            RoutineBegan = GameTime.Time;
            for (int i = 0; i < 5; i++)
            {
                yield return new WaitSeconds(3);
                StepsOut.Add(GameTime.Time);
            }
        }
    }

    [Fact]
    public void Alighting_after_a_five_second_call_and_three_second_waits_keeps_to_the_second_at_sixty_frames()
    {
        using var game = new TestGame();
        var doors = game.Scene.Create("CanvasMannager").Attach<Doors>();
        var button = UiFixture.Button(game.Scene, "EndPointDoorOpenBtn", new System.Numerics.Vector2(640, 600));
        button.OnClick.Add(doors.FinishingPointDoorOpenBtnFunction);
        // The clock is at about 2.05 s when the tap comes, so times are measured from OpenedAt and
        // not from zero.
        game.Host.RunFrames(123);
        game.Host.Tap(new System.Numerics.Vector2(640, 600));
        // The last mark is due 20 s after the tap, leaving one second to spare.
        game.Host.RunSeconds(21);

        Assert.InRange(doors.RoutineBegan - doors.OpenedAt, 5, 5 + TestGame.Frame);
        var marks = doors.StepsOut.Select(t => t - doors.OpenedAt).ToArray();
        Assert.Equal(5, marks.Length);
        double[] expected = { 8, 11, 14, 17, 20 };
        // The marks are 5 + 3 = 8 s, then every 3 s. Here the slack is one frame in total and does
        // not grow, because 3 s is exactly 180 frames; the upper bound lies just under a whole
        // frame, so a mark one frame late fails.
        for (int i = 0; i < 5; i++) Assert.InRange(marks[i], expected[i] - 1e-6, expected[i] + TestGame.Frame - 1e-6);
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_a_yielded_routine_is_waited_for()
    {
        using var game = new TestGame();
        var r = game.Scene.Create("r").Attach<Runner>();
        // Assigned inside Parent when it starts the child in frame 1, and checked after the run.
        Routine child = null;
        r.StartWith = self => Parent(self);
        game.Host.RunFrames(8);

        // Inner ends in frame 1 and Parent goes on in that same frame, starting the child, which
        // notes "child 0" at once. The child ends in frame 3, but a parent waiting on a separate
        // routine goes on only in the next frame, 4.
        Assert.Equal(new[]
        {
            ("parent", 0), ("inner a", 0), ("inner b", 1), ("after inner", 1),
            ("child 0", 1), ("child 1", 2), ("child 2", 3), ("after child", 4),
        }, r.Steps);
        Assert.True(child.IsDone);

        IEnumerator Parent(Runner self)
        {
            self.Note("parent");
            yield return Inner(self);
            self.Note("after inner");
            child = self.StartRoutine(Child(self));
            yield return child;
            self.Note("after child");
        }

        static IEnumerator Inner(Runner self)
        {
            self.Note("inner a");
            yield return null;
            self.Note("inner b");
        }

        static IEnumerator Child(Runner self)
        {
            // No yield follows the last note, so the child ends in the frame that notes "child 2".
            for (int i = 0; i < 3; i++) { self.Note($"child {i}"); if (i < 2) yield return null; }
        }
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good_and_a_routine_waiting_on_them_goes_on()
    {
        using var game = new TestGame();
        var worker = game.Scene.Create("worker").Attach<Runner>();
        var waiter = game.Scene.Create("waiter").Attach<Runner>();
        game.Host.Step();
        var work = worker.StartRoutine(Forever(worker));
        // The waiter holds on to a routine that would never end by itself, so only stopping it can
        // release the waiter.
        waiter.StartRoutine(WaitFor(waiter, work));
        game.Host.RunFrames(2);
        worker.Object.IsActive = false;
        game.Host.RunFrames(2);

        // A routine stopped with its owner counts as done, which is what lets the waiter go on.
        Assert.True(work.IsDone);
        Assert.Single(waiter.Steps, s => s.What == "done waiting");
        int ticks = worker.Steps.Count;
        worker.Object.IsActive = true;
        game.Host.RunFrames(3);
        // Activating the object again does not revive the routine: no tick is added in three more
        // frames.
        Assert.Equal(ticks, worker.Steps.Count);

        static IEnumerator Forever(Runner self)
        {
            while (true) { self.Note("tick"); yield return null; }
        }

        static IEnumerator WaitFor(Runner self, Routine other)
        {
            yield return other;
            self.Note("done waiting");
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_destroyed_owners_routine_is_released()
    {
        using var game = new TestGame();
        var worker = game.Scene.Create("worker").Attach<Runner>();
        var waiter = game.Scene.Create("waiter").Attach<Runner>();
        waiter.StartWith = self => WaitFor(self);
        game.Host.RunFrames(2);
        // The waiter is by now waiting on a routine owned by the worker, and destroying the worker
        // must end it.
        game.Scene.Destroy(worker.Object);
        game.Host.RunFrames(3);
        Assert.Contains(waiter.Steps, s => s.What == "done waiting");

        IEnumerator WaitFor(Runner self)
        {
            // Started by the waiter's code but on the worker, so its life is tied to the worker's
            // object.
            yield return worker.StartRoutine(Slow());
            self.Note("done waiting");
        }

        // The wait of 100 s far exceeds the five frames run, so a release cannot come from the
        // wait running out.
        static IEnumerator Slow() { yield return new WaitSeconds(100); }
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_object()
    {
        using var game = new TestGame();
        var r = game.Scene.Create("HiddenPanel").Attach<Runner>();
        r.Object.IsActive = false;
        int mark = Log.Count;
        // A Routine is returned even though nothing starts. It is already done, so code that
        // yields on it would not hang, and not even the first step of the body has run.
        var routine = r.StartRoutine(FrameByFrame(r));
        game.Host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Empty(r.Steps);
        Assert.Equal(new[] { "StartRoutine: Runner on HiddenPanel is inactive; routine not started" }, Log.Since(mark));
    }

    [Fact]
    public void A_zero_second_wait_still_waits_for_the_next_frame_and_a_stopped_routine_never_resumes()
    {
        using var game = new TestGame();
        var r = game.Scene.Create("r").Attach<Runner>();
        r.StartWith = self => Zero(self);
        game.Host.RunFrames(1);
        // Started between frames, it notes "zero" at once under number 1, the frame about to run.
        var stopped = r.StartRoutine(Zero(r));
        r.StopRoutine(stopped);
        game.Host.RunFrames(3);
        // The only "after" belongs to the first routine, which resumes in frame 1 despite its zero
        // wait; the stopped one adds nothing in the remaining frames.
        Assert.Equal(new[] { ("zero", 0), ("zero", 1), ("after", 1) }, r.Steps);
        Assert.True(stopped.IsDone);

        static IEnumerator Zero(Runner self)
        {
            self.Note("zero");
            yield return new WaitSeconds(0);
            self.Note("after");
        }
    }
}
