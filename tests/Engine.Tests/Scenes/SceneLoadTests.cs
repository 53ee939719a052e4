/*
 * Follows scene loads through TestGame: when the old scene goes, when the new one is set up, and
 * what passes from one to the other. TwoScenes starts in MainMenu and registers GamePlay as the
 * target; a load asked for during play takes effect once the game is stepped. Counter records
 * creation, start, frames, delayed calls and routine steps, so each test can tell whether a
 * behaviour ran on, was built anew or was dropped. Delayed calls and routines matter as much as
 * objects, since they must go wherever their owner goes.
 */
namespace Coachline.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>Stands in for the game's run state: statics belong to the process, not to a scene.</summary>
    private static int _runState;

    private sealed class Counter : Behaviour
    {
        public int Frames, Creates, Starts, Calls, RoutineSteps;
        /// <summary>
        /// Marks the object from inside OnCreate, that is, while the scene's set-up is still under
        /// way.
        /// </summary>
        public bool SurviveInOnCreate;
        public override void OnCreate()
        {
            Creates++;
            if (SurviveInOnCreate) SceneLoader.SurviveLoads(Object);
        }
        public override void OnStart() => Starts++;
        public override void OnFrame() => Frames++;
        public void Tick() => Calls++;
        public IEnumerator Ticking()
        {
            // Counted after the wait, so the first step is recorded half a second in and the
            // second at one second.
            while (true) { yield return new WaitSeconds(0.5f); RoutineSteps++; }
        }
    }

    /// <summary>
    /// Without builders, each scene gets one object with a Counter, named so that a lookup tells
    /// which scene is running.
    /// </summary>
    private static TestGame TwoScenes(Action<Scene> first = null, Action<Scene> second = null)
    {
        var game = new TestGame(first ?? (s => s.Create("MenuThing").Attach<Counter>()), "MainMenu");
        game.Runtime.Scenes.Register("GamePlay", second ?? (s => s.Create("DriveThing").Attach<Counter>()));
        return game;
    }

    [Fact]
    public void A_direct_load_lets_the_frame_finish_then_replaces_the_scene_before_the_next()
    {
        using var game = TwoScenes();
        var old = game.Runtime.Find("MenuThing").Get<Counter>();
        var loader = game.Add<Probe>("MainMenuMannager");
        // Added after the loader, so that its frame callback is still to come when the loader asks
        // for the new scene.
        var later = game.Add<Probe>("LaterInTheList");
        game.Host.Step();
        loader.OnFrameHook = _ => SceneLoader.Load("GamePlay");
        int laterFrames = later.Frames;
        game.Host.Step();

        // The rest of the frame still ran although a load was already pending.
        Assert.Equal(laterFrames + 1, later.Frames);
        Assert.Equal("GamePlay", SceneLoader.CurrentName);
        Assert.True(old.Object.IsDestroyed);
        Assert.Null(Behaviour.Find("MenuThing"));
        var fresh = Behaviour.Find("DriveThing").Get<Counter>();
        // The new scene has been created by the end of the step, but its first OnStart waits for
        // the next frame.
        Assert.Equal((1, 0), (fresh.Creates, fresh.Starts));
        game.Host.Step();
        Assert.Equal((1, 1, 1), (fresh.Creates, fresh.Starts, fresh.Frames));
        // The old object got the first step and the one that asked for the load, and nothing
        // after.
        Assert.Equal(2, old.Frames);
    }

    [Fact]
    public void Loading_the_running_scene_again_builds_it_afresh()
    {
        using var game = TwoScenes();
        game.Runtime.LoadScene("GamePlay");
        game.Host.RunFrames(3);
        var first = Behaviour.Find("DriveThing");
        SceneLoader.Load("GamePlay");
        game.Host.Step();
        var second = Behaviour.Find("DriveThing");
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Only the new DriveThing remains; the earlier copy is gone from the scene's objects as
        // well as marked destroyed.
        Assert.Single(game.Scene.Objects);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var game = TwoScenes();
        // The log is shared, so only lines added after this mark are compared.
        int mark = Log.Count;
        SceneLoader.Load("Nowhere");
        game.Host.Step();
        Assert.Equal("MainMenu", SceneLoader.CurrentName);
        Assert.Equal(new[] { "Scene Nowhere is not registered" }, Log.Since(mark));
    }

    private sealed class AsyncLoader : Behaviour
    {
        public SceneLoadHandle Handle;
        public readonly List<(float Progress, bool Done, string Scene)> Polls = new();

        public IEnumerator LoadYourAsyncScene()
        {
            Handle = SceneLoader.LoadInBackground("GamePlay");
            while (true)
            {
                // Records progress, completion and the scene's name together once a frame, so a
                // poll shows whether they agree at that moment.
                Polls.Add((Handle.Progress, Handle.IsDone, SceneLoader.CurrentName));
                if (Handle.IsDone) yield break;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_background_load_reports_rising_progress_then_done_when_the_new_scene_is_in()
    {
        using var game = TwoScenes();
        var keeper = game.Scene.Create("Keeper").Attach<AsyncLoader>();
        // Without this the polling routine would go with the old scene, and the finished state
        // would never be recorded.
        game.Runtime.MarkSurvivesLoads(keeper.Object);
        game.Host.Step();
        keeper.StartRoutine(keeper.LoadYourAsyncScene());
        game.Host.RunFrames(game.Runtime.BackgroundLoadFrames + 2);

        var polls = keeper.Polls;
        var waiting = polls.TakeWhile(p => !p.Done).ToList();
        // With a single waiting poll, the check for rising progress below would mean nothing.
        Assert.True(waiting.Count >= 2);
        Assert.All(waiting, p => Assert.Equal("MainMenu", p.Scene));
        Assert.All(waiting, p => Assert.InRange(p.Progress, 0f, 0.9f));
        // Equal to its sorted self means that progress never falls; the next assert adds that it
        // really rises.
        Assert.Equal(waiting.Select(p => p.Progress).OrderBy(p => p), waiting.Select(p => p.Progress));
        Assert.True(waiting[^1].Progress > waiting[0].Progress);
        Assert.Equal((1f, true, "GamePlay"), polls[^1]);
        // Exactly one finished poll: the routine ends as soon as it sees IsDone.
        Assert.Equal(polls.Count, waiting.Count + 1);
    }

    [Fact]
    public void Survivors_keep_running_with_their_state_and_their_calls_while_scene_objects_calls_are_dropped()
    {
        Counter local = null, kept = null;
        using var game = TwoScenes(s =>
        {
            local = s.Create("Local").Attach<Counter>();
            kept = s.Create("MyAdmobAds_Manager").Attach<Counter>();
            s.Create("Child", kept.Object);
            kept.SurviveInOnCreate = true;
        });
        game.Host.Step();
        local.Invoke(nameof(Counter.Tick), 1);
        local.StartRoutine(local.Ticking());
        kept.Invoke(nameof(Counter.Tick), 1);
        kept.StartRoutine(kept.Ticking());
        _runState = 42;
        game.Runtime.LoadScene("GamePlay");
        game.Host.Step();
        int keptFrames = kept.Frames;
        // Long enough for the call due after 1 second and for routine steps at 0.5 and 1.0
        // seconds, but short of a third at 1.5.
        game.Host.RunSeconds(1.2);

        Assert.Equal("GamePlay", SceneLoader.CurrentName);
        // Both were pending when the load came, and neither may run once their owner's scene is
        // gone.
        Assert.Equal((0, 0), (local.Calls, local.RoutineSteps));
        Assert.Equal(1, kept.Calls);
        Assert.Equal(2, kept.RoutineSteps);
        // Carried over, not rebuilt: a second create or start would reset a survivor's state.
        Assert.Equal((1, 1), (kept.Creates, kept.Starts));
        Assert.True(kept.Frames > keptFrames);
        Assert.False(kept.Object.IsDestroyed);
        Assert.NotNull(kept.Object.FindChild("Child"));
        Assert.True(kept.Object.SurvivesSceneLoad);
        Assert.Equal(42, _runState);
    }

    [Fact]
    public void Calls_and_routines_made_before_an_object_is_marked_go_with_it()
    {
        using var game = TwoScenes();
        var kept = game.Scene.Create("MyAdmobAds_Manager").Attach<Counter>();
        game.Host.Step();
        kept.Invoke(nameof(Counter.Tick), 1);
        kept.StartRoutine(kept.Ticking());
        // The call and the routine already exist at this point, so marking has to take them along
        // with the object. Otherwise they would be lost with the old scene.
        SceneLoader.SurviveLoads(kept.Object);
        game.Runtime.LoadScene("GamePlay");
        game.Host.RunSeconds(1.2);

        Assert.Equal(1, kept.Calls);
        Assert.Equal(2, kept.RoutineSteps);
        Assert.Equal(0, game.Scene.Scheduler.PendingCalls);
    }

    [Fact]
    public void An_object_marked_to_survive_inside_the_builder_is_still_set_up_once_after_it()
    {
        Counter kept = null, other = null;
        using var game = TwoScenes(s =>
        {
            kept = s.Create("Keeper").Attach<Counter>();
            // Marked before its OnCreate has run, as the builder is still at work.
            SceneLoader.SurviveLoads(kept.Object);
            other = s.Create("Other").Attach<Counter>();
        });
        // Checked before any step, since OnCreate runs while the game is being built and OnStart
        // only in the first frame.
        Assert.Equal((1, 1), (kept.Creates, other.Creates));
        game.Host.Step();
        Assert.Equal((1, 1), (kept.Starts, other.Starts));
        game.Runtime.LoadScene("GamePlay");
        game.Host.RunFrames(2);
        // One frame before the load and two after it make 3.
        Assert.Equal((1, 1, 3), (kept.Creates, kept.Starts, kept.Frames));
    }

    [Fact]
    public void Marking_survivors_from_set_up_code_skips_nobody_else_s_set_up()
    {
        var counters = new List<Counter>();
        using var game = TwoScenes(s =>
        {
            for (int i = 0; i < 4; i++)
            {
                var c = s.Create($"c{i}").Attach<Counter>();
                // Counters 0 and 2 mark themselves in the middle of the set-up pass. If that upset
                // the pass, a neighbour such as 1 or 3 would be left with 0 creates or starts.
                c.SurviveInOnCreate = i % 2 == 0;
                counters.Add(c);
            }
        });
        Assert.All(counters, c => Assert.Equal(1, c.Creates));
        game.Host.Step();
        Assert.All(counters, c => Assert.Equal(1, c.Starts));
    }
}
