/*
 * Loads GamePlay and presses C twice: the dashboard can't be found in the starting view, is found
 * after the first press, and is gone again after the second.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class CockpitViewTests
{
    [Fact]
    public void The_dashboard_shows_only_in_the_cockpit_view()
    {
        using var game = new GameTestHost();
        GameScenes.Register(game.Runtime.Scenes);
        game.Load("GamePlay");
        game.Step(3);
        Assert.Null(game.Runtime.Find("CockpitDashboard"));

        game.Host.PressKey(Key.C);
        Assert.NotNull(game.Runtime.Find("CockpitDashboard"));
        game.Host.PressKey(Key.C);
        Assert.Null(game.Runtime.Find("CockpitDashboard"));
    }
}
