/*
 * Checks what happens when game code throws. Faulty throws at the one place named by FailIn: a
 * callback, a delayed call or a routine. With RethrowExceptions off, the fault is logged and the
 * loop goes on; with it on, as TestGame leaves it, the exception reaches whoever runs the frames.
 * Button actions are checked with it off.
 */
namespace Coachline.Engine.Tests.Core;

public class ExceptionTests
{
    private sealed class Faulty : Behaviour
    {
        public string FailIn;
        public int Frames;

        private void Fail(string where)
        {
            if (where == FailIn) throw new InvalidOperationException("boom in " + where);
        }

        public override void OnStart()
        {
            // Failing first means that a fault here leaves neither the delayed call nor the
            // routine scheduled.
            Fail("OnStart");
            Invoke(nameof(Later), 0.1f);
            StartRoutine(Steps());
        }

        /// <summary>
        /// The count goes up before the throw, so frames that fail are counted too.
        /// </summary>
        public override void OnFrame() { Frames++; Fail("OnFrame"); }
        public override void OnPhysicsStep() => Fail("OnPhysicsStep");
        private void Later() => Fail("Later");

        private IEnumerator Steps()
        {
            // The yield puts the throw in a later step, so it is reported as the routine's and not
            // as OnStart's.
            yield return null;
            Fail("routine");
        }
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnFrame")]
    [InlineData("OnPhysicsStep")]
    [InlineData("Later")]
    [InlineData("routine")]
    public void A_fault_is_logged_with_behaviour_and_object_names_and_the_loop_goes_on(string where)
    {
        using var game = new TestGame();
        game.Runtime.RethrowExceptions = false;
        var bad = game.Scene.Create("Bomber").Attach<Faulty>();
        bad.FailIn = where;
        var next = game.Add<Probe>("Bystander");
        int mark = Log.Count;

        // Twelve frames have to be enough for a physics step and for the 0.1 second delay of
        // Later.
        game.Host.RunFrames(12);

        Assert.Contains($"Exception in Faulty.{where} on Bomber: InvalidOperationException: boom in {where}", Log.Since(mark));
        Assert.Equal(12, next.Frames);
        // Even a behaviour whose OnStart threw keeps getting its frames.
        Assert.Equal(12, bad.Frames);
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnFrame")]
    [InlineData("OnPhysicsStep")]
    [InlineData("Later")]
    [InlineData("routine")]
    public void Tests_that_ask_for_it_get_the_fault_rethrown(string where)
    {
        using var game = new TestGame();
        var bad = game.Scene.Create("Bomber").Attach<Faulty>();
        bad.FailIn = where;
        var e = Assert.Throws<InvalidOperationException>(() => game.Host.RunFrames(12));
        Assert.Equal("boom in " + where, e.Message);
    }

    [Fact]
    public void A_failing_button_action_is_logged_and_the_other_actions_still_run()
    {
        using var game = new TestGame();
        game.Runtime.RethrowExceptions = false;
        var button = UiFixture.Button(game.Scene, "HronBtnFunction", new System.Numerics.Vector2(200, 200));
        int ran = 0;
        button.OnClick.Add(() => throw new InvalidOperationException("no horn"));
        // Added after the throwing action, so it runs only if the list is carried on past the
        // fault.
        button.OnClick.Add(() => ran++);
        button.OnPointerDown.Add(() => throw new InvalidOperationException("down"));
        int mark = Log.Count;

        game.Host.Tap(new System.Numerics.Vector2(200, 200));

        Assert.Equal(1, ran);
        var lines = Log.Since(mark);
        Assert.Contains(lines, l => l.Contains("HronBtnFunction") && l.Contains("no horn"));
        Assert.Contains(lines, l => l.Contains("HronBtnFunction") && l.Contains("down"));
    }
}
