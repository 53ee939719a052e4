/*
 * Checks keyboard input as behaviours see it: smoothed axes, the one-frame down and up edges, and
 * keys held by a script next to the real keyboard. A Reader samples the input in its frame
 * callback, and the tests change keys between steps and then inspect the samples. SetKey stands
 * for the keyboard and Inject for a script; a key counts as held while either holds it.
 */
namespace Coachline.Engine.Tests.InputModel;

public class InputTests
{
    private sealed class Reader : Behaviour
    {
        public readonly List<float> Horizontal = new(), Vertical = new();
        public readonly List<string> Edges = new();

        public override void OnFrame()
        {
            Horizontal.Add(Input.Axis("Horizontal"));
            Vertical.Add(Input.Axis("Vertical"));
            // Edges last one frame, so they are sampled inside the frame and stored with its
            // number, counted from 0.
            if (Input.WentDown(Key.H)) Edges.Add($"down {GameTime.FrameCount}");
            if (Input.WentUp(Key.H)) Edges.Add($"up {GameTime.FrameCount}");
        }
    }

    /// <summary>
    /// The caller takes over the game and has to dispose it.
    /// </summary>
    private static (TestGame, Reader) Make()
    {
        var game = new TestGame();
        return (game, game.Scene.Create("reader").Attach<Reader>());
    }

    [Theory]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    public void Axes_move_towards_their_keys_at_three_units_a_second_and_back_when_released(Key key, string axis, float sign)
    {
        var (game, r) = Make();
        // Here the underscore is a real variable, not a discard, so the game is disposed when the
        // test ends.
        using var _ = game;
        var values = axis == "Horizontal" ? r.Horizontal : r.Vertical;
        game.Runtime.Input.Inject(key, true);
        game.Host.RunFrames(10);
        // Ten frames are 1/6 s, which at 3 units a second gives 0.5. The unsmoothed axis is
        // already at its limit.
        Assert.Equal(0.5f * sign, values[^1], 4);
        Assert.Equal(sign, Input.AxisUnsmoothed(axis));
        // 30 frames would give 1.5, so the exact comparison also shows that the axis stops at 1.
        game.Host.RunFrames(20);
        Assert.Equal(sign, values[^1]);

        game.Runtime.Input.Inject(key, false);
        game.Host.RunFrames(5);
        // Five frames after the release the axis has lost 3 * 5/60 = 0.25. The remaining 0.75
        // takes 15 frames, so 20 more end exactly at zero.
        Assert.Equal(0.75f * sign, values[^1], 4);
        game.Host.RunFrames(20);
        Assert.Equal(0f, values[^1]);
        Assert.Equal(0f, Input.AxisUnsmoothed(axis));
    }

    [Fact]
    public void Reversing_snaps_the_axis_through_zero()
    {
        var (game, r) = Make();
        using var _ = game;
        var input = game.Runtime.Input;
        input.Inject(Key.Right, true);
        game.Host.RunFrames(30);
        input.Inject(Key.Right, false);
        input.Inject(Key.Left, true);
        game.Host.Step();
        // One frame moves the axis by 3/60 = 0.05. Starting again from zero gives -0.05; without
        // the snap it would still be at 0.95.
        Assert.Equal(-0.05f, r.Horizontal[^1], 4);
    }

    [Fact]
    public void Key_down_and_up_hold_for_exactly_the_frame_of_the_change()
    {
        var (game, r) = Make();
        using var _ = game;
        var input = game.Runtime.Input;
        game.Host.Step();
        input.SetKey(Key.H, true);
        game.Host.RunFrames(3);
        Assert.True(Input.IsHeld(Key.H));
        input.SetKey(Key.H, false);
        game.Host.RunFrames(2);
        input.Inject(Key.H, true);
        game.Host.Step();
        // The keyboard takes the key over before the script lets go, so it stays held through
        // frame 7 and gives no edge. The up comes in frame 8, when the keyboard releases it too.
        input.SetKey(Key.H, true);
        input.Inject(Key.H, false);
        game.Host.Step();
        input.SetKey(Key.H, false);
        game.Host.Step();

        Assert.Equal(new[] { "down 1", "up 4", "down 6", "up 8" }, r.Edges);
    }

    [Fact]
    public void A_key_injected_by_a_script_stays_down_until_released_whatever_the_keyboard_says()
    {
        var (game, _) = Make();
        using var __ = game;
        var input = game.Runtime.Input;
        input.Inject(Key.Space, true);
        // The keyboard reports the key as up, which must not cancel the script's hold.
        input.SetKey(Key.Space, false);
        game.Host.RunFrames(5);
        Assert.True(Input.IsHeld(Key.Space));
        input.Inject(Key.Space, false);
        game.Host.Step();
        Assert.False(Input.IsHeld(Key.Space));
    }
}
