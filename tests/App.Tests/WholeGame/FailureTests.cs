/*
 * Fails a job in two ways, by running out the clock and by emptying the tank, and follows each
 * through the failure panel to a restart. Both causes share the same setup and the same checks
 * afterwards; only the wait for the panel differs. GameSession supplies the whole game and steps
 * it in game time.
 */
namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class FailureTests
{
    [Theory]
    [InlineData("countdown", "Out of time: the clock ran out.")]
    [InlineData("empty tank", "Out of fuel: the tank ran dry.")]
    public void A_failed_run_shows_the_failure_panel_and_restart_starts_a_fresh_run(string cause, string reason)
    {
        using var game = new GameSession();
        game.MenuToDriving(startPoint: 0);
        var start = game.Runtime.Find("MyPlayerIntailPos0").Transform.Position;
        game.PlaceAt(GameSession.StartZone(0));
        // London to Glasgow: the first countdown of a run gives four minutes and a hundred seconds.
        game.TakeJob(route: 0);

        if (cause == "empty tank")
        {
            // Emptying the tank directly saves driving it dry; the play panel goes in the next
            // frame and the failure panel follows shortly after.
            game.Coach.Fuel.Level = 0;
            game.Step();
            Assert.False(game.Shown("GamePlayPannel"));
            game.RunUntil(() => game.Shown("GameFailPannel"), 2, "the failure panel");
        }
        else
        {
            double departed = game.Time;
            game.RunUntil(() => game.Shown("GameFailPannel"), 360, "the failure panel");
            // 340 counted seconds, each a whole number of frames, then the panel's 1.5 s.
            Assert.InRange(game.Time - departed, 341.5, 352);
        }
        Assert.Equal(reason, game.Runtime.Find("FailReason").Get<UiText>().Text);
        Assert.False(MyStaticMannager.Timmer);
        Assert.False(game.Shown("Timmer"));

        // The restart loads a scene of the same name, so WaitForScene alone would be satisfied by
        // the failed one. Waiting for a different Scene object first rules that out.
        var failedScene = game.Runtime.Scene;
        game.Press("RestartBtnFunction");
        game.RunUntil(() => game.Runtime.Scene != failedScene, 5, "the restart");
        game.WaitForScene(GameSession.Driving);
        game.Step(3);
        Assert.False(game.Shown("GameFailPannel"));
        Assert.True(game.Shown("GamePlayPannel"));
        Assert.True(game.Coach.Fuel.Fraction > 0.99f, "a full tank");
        Assert.True(Vector3.Distance(start, game.Coach.Transform.Position) < 0.5f, "the coach is back at its start point");
        Assert.Equal(0, game.Coins);

        // The new run plays on: the stop opens its board again.
        game.PlaceAt(GameSession.StartZone(0));
        // The board opening again shows that nothing left from the failed job blocks a new one.
        game.RunUntil(() => game.Shown("AllRoutesPannel"), 10, "the job board of the new run");
    }
}
