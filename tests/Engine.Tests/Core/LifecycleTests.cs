/*
 * Checks when behaviours are created, enabled, started, stepped and destroyed. The tests build a
 * TestGame, attach Probe behaviours that count their callbacks or write them to a journal, and
 * then advance the host frame by frame. Activation runs create and enable at once, while start,
 * physics steps and frames come from the host's steps, and destruction waits for the end of a
 * frame. Hooks on the probes change the scene from inside a callback, so the tests also cover
 * changes made while the loop is running.
 */
namespace Coachline.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void The_builder_defers_OnCreate_until_it_returns_so_set_up_sees_the_whole_scene()
    {
        Probe early = null;
        SceneObject foundLater = null;
        // Starts at -1 so that the later check for 0 also proves that the builder ran and set it.
        int createsWhileBuilding = -1;
        using var game = new TestGame(s =>
        {
            early = s.Create("Early").Attach<Probe>();
            early.OnCreateHook = _ => foundLater = Behaviour.Find("Later");
            s.Create("Later").Attach<Probe>();
            createsWhileBuilding = early.Creates;
        });

        Assert.Equal(0, createsWhileBuilding);
        Assert.Equal(1, early.Creates);
        Assert.NotNull(foundLater);
        Assert.Equal(0, early.Starts);
        game.Host.Step();
        Assert.Equal(1, early.Starts);
    }

    [Fact]
    public void OnCreate_and_OnStart_run_once_even_when_the_object_is_first_activated_later_and_toggled()
    {
        Probe p = null;
        using var game = new TestGame(s =>
        {
            var o = s.Create("Sleeper");
            p = o.Attach<Probe>();
            // Switched off inside the builder, before the deferred creation runs, so the probe
            // gets no callback until the object is activated.
            o.IsActive = false;
        });
        game.Host.RunFrames(3);
        Assert.Equal((0, 0, 0), (p.Creates, p.Starts, p.Frames));

        p.Object.IsActive = true;
        Assert.Equal(1, p.Creates);
        game.Host.Step();
        Assert.Equal((1, 1, 1), (p.Creates, p.Starts, p.Frames));

        // The first activation gave one enable and one frame. Three rounds of off and on add three
        // disables, three enables and three frames, as the step taken while the object is off adds
        // none: 4 enables, 3 disables, 4 frames.
        for (int i = 0; i < 3; i++)
        {
            p.Object.IsActive = false;
            game.Host.Step();
            p.Object.IsActive = true;
            game.Host.Step();
        }
        Assert.Equal((1, 1), (p.Creates, p.Starts));
        Assert.Equal((4, 3), (p.Enables, p.Disables));
        Assert.Equal(4, p.Frames);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_with_its_object_but_starts_only_once_enabled()
    {
        using var game = new TestGame();
        var o = game.Scene.Create("Holder");
        o.IsActive = false;
        // Attaching to an inactive object does not create the behaviour yet, which leaves room to
        // disable it before OnCreate has run.
        var p = o.Attach<Probe>();
        p.Enabled = false;
        o.IsActive = true;
        game.Host.RunFrames(2);
        Assert.Equal((1, 0, 0), (p.Creates, p.Starts, p.Frames));

        p.Enabled = true;
        game.Host.Step();
        Assert.Equal((1, 1, 1), (p.Creates, p.Starts, p.Frames));
    }

    [Fact]
    public void A_behaviour_activated_mid_frame_starts_before_the_next_fixed_step_and_frame_step()
    {
        using var game = new TestGame();
        game.Host.FrameTime = Clock.FixedStep;
        var journal = new List<string>();
        var sleeper = game.Scene.Create("late");
        sleeper.IsActive = false;
        var late = sleeper.Attach<Probe>();
        late.Journal = journal;
        var waker = game.Add<Probe>("waker");
        // The object wakes inside the frame callbacks of frame 2, so its create and enable fall in
        // that frame and its start in the next one.
        waker.OnFrameHook = w => { if (w.Frames == 2) late.Object.IsActive = true; };
        var stepper = game.Add<Probe>("stepper");
        // The probe is built with its journal already set because Attach runs create and enable at
        // once on an active object; a journal assigned afterwards would miss both entries.
        stepper.OnStepHook = s => { if (s.Steps == 4) s.Object.Scene.Create("born").Attach(new Probe { Journal = journal }); };

        game.Host.RunFrames(2);
        Assert.Equal(new[] { "late.create", "late.enabled" }, journal);
        journal.Clear();
        game.Host.Step();
        Assert.Equal(new[] { "late.start", "late.step", "late.frame" }, journal);
        journal.Clear();
        game.Host.Step();
        // Added during the fourth physics step: set up at once, started before anything else steps it.
        Assert.Equal(new[] { "late.step", "born.create", "born.enabled", "born.start", "late.frame", "born.frame" }, journal);
        journal.Clear();
        game.Host.Step();
        Assert.Equal(new[] { "late.step", "born.step", "late.frame", "born.frame" }, journal);
    }

    [Fact]
    public void Callbacks_may_add_destroy_and_disable_behaviours_while_the_loop_iterates()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        Probe victim = null, muted = null, added = null;
        var first = game.Add<Probe>("first");
        victim = game.Add<Probe>("victim");
        muted = game.Add<Probe>("muted");
        foreach (var p in new[] { first, victim, muted }) p.Journal = journal;
        // One step gets the starts out of the way, so the journal below holds just what the hook
        // causes.
        game.Host.Step();
        journal.Clear();

        first.OnFrameHook = _ =>
        {
            Behaviour.Destroy(victim.Object);
            muted.Enabled = false;
            added = (Probe)first.Object.Attach(new Probe { Journal = journal });
            // Clearing the hook makes it run once; otherwise the next frame would destroy and
            // attach again.
            first.OnFrameHook = null;
        };
        game.Host.Step();
        // Physics steps do not fall evenly on default frames (75 in 90 frames), so their entries
        // are dropped to keep the expected order independent of them.
        journal.RemoveAll(j => j.EndsWith(".step"));
        // Destruction waits for the end of the frame; the disabled one is skipped at once; the new one waits for its start.
        Assert.Equal(new[] { "first.frame", "muted.disabled", "first.create", "first.enabled", "victim.frame", "victim.disabled" }, journal);
        Assert.True(victim.Object.IsDestroyed);
        Assert.Null(game.Runtime.Find("victim"));

        journal.Clear();
        game.Host.Step();
        journal.RemoveAll(j => j.EndsWith(".step"));
        // Two probes now sit on the object "first" and journal under its name, hence the second
        // "first.frame".
        Assert.Equal(new[] { "first.start", "first.frame", "first.frame" }, journal);
    }

    [Fact]
    public void Destroying_takes_the_subtree_at_the_end_of_the_frame_and_reports_it_disabled()
    {
        using var game = new TestGame();
        var parent = game.Add<Probe>("parent");
        var child = game.Add<Probe>("child", parent.Object);
        game.Host.Step();
        bool visibleDuringFrame = false;
        parent.OnFrameHook = p =>
        {
            Behaviour.Destroy(p.Object);
            visibleDuringFrame = Behaviour.Find("child") != null;
            p.OnFrameHook = null;
        };
        game.Host.Step();

        Assert.True(visibleDuringFrame);
        Assert.True(child.Object.IsDestroyed);
        Assert.Equal((1, 1), (parent.Disables, child.Disables));
        Assert.DoesNotContain(child.Object, game.Scene.Objects);
        game.Host.Step();
        // The child ran in the first frame and still ran in the frame that destroyed its parent;
        // the third step adds nothing.
        Assert.Equal(2, child.Frames);
    }

    [Fact]
    public void A_destroyed_component_stops_at_the_end_of_the_frame_and_leaves_its_object()
    {
        using var game = new TestGame();
        var p = game.Add<Probe>("holder");
        var other = p.Object.Attach<Probe>();
        game.Host.Step();
        p.OnFrameHook = self => Behaviour.Destroy(self);
        game.Host.RunFrames(3);

        // The probe ran in frame 1 and in frame 2, where it destroyed itself. Its neighbour on the
        // same object runs in all 1 + 3 frames.
        Assert.Equal(2, p.Frames);
        Assert.Equal(1, p.Disables);
        Assert.DoesNotContain(p, p.Object.Components);
        Assert.Equal(4, other.Frames);
        Assert.False(p.Object.IsDestroyed);
    }
}
