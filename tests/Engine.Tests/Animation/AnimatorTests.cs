/*
 * Drives a FlagAnimator through its flags and checks the values its controller's tracks produce.
 * Make builds a game with a single track, either an entrance, a toggle or a loop, whose callback
 * appends each value to a list. A test then sets flags, runs frames and reads the list, where the
 * last entry is the current position between 0 and 1. The caller owns the returned game and
 * disposes it.
 */
namespace Coachline.Engine.Tests.Animation;

public class AnimatorTests
{
    private static (TestGame game, FlagAnimator animator, List<float> applied) Make(Func<AnimationController, Action<float>, AnimationController.Track> track)
    {
        var game = new TestGame();
        var applied = new List<float>();
        var controller = new AnimationController();
        track(controller, applied.Add);
        var animator = game.Scene.Create("Canvas").Attach<FlagAnimator>();
        animator.Controller = controller;
        // One frame runs before the test gets the animator, so flags are set on one that is
        // already in the loop.
        game.Host.Step();
        return (game, animator, applied);
    }

    [Fact]
    public void Flags_read_back_what_was_set_and_unknown_flags_read_false()
    {
        using var game = new TestGame();
        var a = game.Scene.Create("MyBusAnimator0").Attach<FlagAnimator>();
        a.SetFlag("OpenDoor", true);
        a.SetFlag("CloseDoor", false);
        Assert.True(a.GetFlag("OpenDoor"));
        Assert.False(a.GetFlag("CloseDoor"));
        Assert.False(a.GetFlag("Walk"));
        // Asking for Walk must not add it, while CloseDoor counts although it was set to false.
        Assert.Equal(2, a.Flags.Count);
    }

    [Fact]
    public void An_entrance_plays_from_zero_to_one_over_its_duration_each_time_its_flag_turns_true()
    {
        var (game, a, applied) = Make((c, apply) => c.Entrance("GameOverPannel", 0.5f, apply));
        using var _ = game;

        a.SetFlag("GameOverPannel", true);
        // The starting value arrives within SetFlag itself, as no frame has run since.
        Assert.Equal(0f, applied[0]);
        game.Host.RunFrames(15);
        Assert.InRange(applied[^1], 0.5f, 0.99f);
        // Setting it again while it is already true does not restart the entrance.
        a.SetFlag("GameOverPannel", true);
        game.Host.RunFrames(30);
        Assert.Equal(1f, applied[^1]);
        // A restart would have applied a second 0, and the sorted comparison below would also
        // catch a value that fell back.
        Assert.Single(applied, v => v == 0f);
        Assert.Equal(applied.OrderBy(v => v), applied);
        int count = applied.Count;
        game.Host.RunFrames(5);
        // A finished entrance stops calling its callback, so the list no longer grows.
        Assert.Equal(count, applied.Count);

        // The flag has to go false first, since it is the change to true that starts an entrance.
        a.SetFlag("GameOverPannel", false);
        a.SetFlag("GameOverPannel", true);
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void A_toggle_eases_towards_open_and_back_when_its_reset_flag_turns_true()
    {
        var (game, a, applied) = Make((c, apply) => c.Toggle("OpenDoor", "CloseDoor", 0.5f, apply));
        using var _ = game;

        a.SetFlag("OpenDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(1f, applied[^1]);
        // OpenDoor is still true here, so the reset flag wins when both are set.
        a.SetFlag("CloseDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(0f, applied[^1]);
        // Both false between jobs, then the next job opens again.
        a.SetFlag("OpenDoor", false);
        // With both flags false the toggle holds its position, here 0, until OpenDoor turns true
        // again.
        a.SetFlag("CloseDoor", false);
        game.Host.RunFrames(5);
        Assert.Equal(0f, applied[^1]);
        a.SetFlag("OpenDoor", true);
        game.Host.RunFrames(40);
        Assert.Equal(1f, applied[^1]);
    }

    [Fact]
    public void A_toggle_without_a_reset_flag_follows_its_own_flag()
    {
        // Without a reset flag, the toggle's own flag turning false is what brings it back.
        var (game, a, applied) = Make((c, apply) => c.Toggle("SettingPannel", null, 0.25f, apply));
        using var _ = game;
        a.SetFlag("SettingPannel", true);
        game.Host.RunFrames(20);
        Assert.Equal(1f, applied[^1]);
        a.SetFlag("SettingPannel", false);
        game.Host.RunFrames(20);
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void A_loop_cycles_while_its_flag_is_true_and_rests_at_zero_when_it_turns_false()
    {
        var (game, a, applied) = Make((c, apply) => c.Loop("Walk", 0.5f, apply));
        using var _ = game;
        a.SetFlag("Walk", true);
        game.Host.RunFrames(45);
        Assert.All(applied, v => Assert.InRange(v, 0f, 1f));
        // Each value is paired with the one after it; a drop, such as 0.9 followed by 0.1, marks
        // the start of a new cycle.
        Assert.True(applied.Zip(applied.Skip(1)).Count(p => p.Second < p.First) >= 1, "the phase wraps");
        a.SetFlag("Walk", false);
        game.Host.Step();
        Assert.Equal(0f, applied[^1]);
    }

    [Fact]
    public void Animations_follow_game_time()
    {
        var (game, a, applied) = Make((c, apply) => c.Entrance("MainMenuPannel", 0.5f, apply));
        using var _ = game;
        // At rate zero the ten frames add no game time, so the entrance stays at its first value.
        GameTime.Rate = 0;
        a.SetFlag("MainMenuPannel", true);
        game.Host.RunFrames(10);
        Assert.All(applied, v => Assert.Equal(0f, v));
    }
}
