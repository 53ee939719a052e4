namespace Coachline.Engine.Tests.Animation;

public class AnimatorTests
{
    private static (TestGame game, Animator animator, List<float> applied) Make(Func<AnimationController, Action<float>, AnimationController.Track> track)
    {
        var game = new TestGame();
        var applied = new List<float>();
        var controller = new AnimationController();
        track(controller, applied.Add);
        var animator = game.Scene.Create("Canvas").AddComponent<Animator>();
        animator.Controller = controller;
        game.Host.Step();
        return (game, animator, applied);
    }

    [Fact]
    public void Flags_read_back_what_was_set_and_unknown_flags_read_false()
    {
        using var game = new TestGame();
        var a = game.Scene.Create("MyBusAnimator0").AddComponent<Animator>();
        a.SetBool("OpenDoor", true);
        a.SetBool("CloseDoor", false);
        Assert.True(a.GetBool("OpenDoor"));
        Assert.False(a.GetBool("CloseDoor"));
        Assert.False(a.GetBool("Walk"));
        Assert.Equal(2, a.Flags.Count);
    }

    [Fact]
    public void An_entrance_plays_from_zero_to_one_over_its_duration_each_time_its_flag_turns_true()
    {
        var (game, a, applied) = Make((c, apply) => c.Entrance("GameOverPannel", 0.5f, apply));
        using var _ = game;

        a.SetBool("GameOverPannel", true);
        Assert.Equal(0f, applied[0]);
        game.Host.RunFrames(15);
        Assert.InRange(applied[^1], 0.5f, 0.99f);
        // Setting it again while it is already true does not restart the entrance.
        a.SetBool("GameOverPannel", true);
        game.Host.RunFrames(30);
        Assert.Equal(1f, applied[^1]);
        Assert.Single(applied, v => v == 0f);
        Assert.Equal(applied.OrderBy(v => v), applied);
        int count = applied.Count;
        game.Host.RunFrames(5);
        Assert.Equal(count, applied.Count);

        a.SetBool("GameOverPannel", false);
        a.SetBool("GameOverPannel", true);
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void A_toggle_eases_towards_open_and_back_when_its_reset_flag_turns_true()
    {
        var (game, a, applied) = Make((c, apply) => c.Toggle("OpenDoor", "CloseDoor", 0.5f, apply));
        using var _ = game;

        a.SetBool("OpenDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(1f, applied[^1]);
        a.SetBool("CloseDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(0f, applied[^1]);
        // Both false between jobs, then the next job opens again.
        a.SetBool("OpenDoor", false);
        a.SetBool("CloseDoor", false);
        game.Host.RunFrames(5);
        Assert.Equal(0f, applied[^1]);
        a.SetBool("OpenDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(1f, applied[^1]);
    }

    [Fact]
    public void A_toggle_without_a_reset_flag_follows_its_own_flag()
    {
        var (game, a, applied) = Make((c, apply) => c.Toggle("SettingPannel", null, 0.25f, apply));
        using var _ = game;
        a.SetBool("SettingPannel", true);
        game.Host.RunFrames(20);
        Assert.Equal(1f, applied[^1]);
        a.SetBool("SettingPannel", false);
        game.Host.RunFrames(20);
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void A_loop_cycles_while_its_flag_is_true_and_rests_at_zero_when_it_turns_false()
    {
        var (game, a, applied) = Make((c, apply) => c.Loop("Walk", 0.5f, apply));
        using var _ = game;
        a.SetBool("Walk", true);
        game.Host.RunFrames(45);
        Assert.All(applied, v => Assert.InRange(v, 0f, 1f));
        Assert.True(applied.Zip(applied.Skip(1)).Count(p => p.Second < p.First) >= 1, "the phase wraps");
        a.SetBool("Walk", false);
        game.Host.Step();
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void Animations_follow_game_time()
    {
        var (game, a, applied) = Make((c, apply) => c.Entrance("MainMenuPannel", 0.5f, apply));
        using var _ = game;
        GameTime.TimeScale = 0;
        a.SetBool("MainMenuPannel", true);
        game.Host.RunFrames(10);
        Assert.All(applied, v => Assert.Equal(0f, v));
    }
}
