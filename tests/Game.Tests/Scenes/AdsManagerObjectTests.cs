/*
 * Loads MainMenu and then GamePlay, and checks that the ads manager from the first load stays the
 * static Instance while the second scene keeps none of its own.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class AdsManagerObjectTests
{
    [Fact]
    public void Both_scenes_hold_the_manager_and_only_the_first_one_survives()
    {
        // Instance outlives a test, so it is cleared here and again at the end.
        MyAdmobAds_Manager.Instance = null;
        using var game = new GameTestHost();
        GameScenes.Register(game.Runtime.Scenes);
        game.Load("MainMenu");
        game.Step();
        var first = MyAdmobAds_Manager.Instance;
        Assert.NotNull(first);
        // No live unit in the settings: test mode keeps videos available.
        Assert.True(first.enableTestMode);

        game.Runtime.LoadScene("GamePlay");
        game.Step(2);
        Assert.Same(first, MyAdmobAds_Manager.Instance);
        // The survivor is looked for among the persistent objects, inactive ones included, so a
        // merely hidden duplicate would be caught.
        Assert.Single(game.Runtime.Persistent.FindAllIncludingInactive(AdsManagerObject.Name));
        Assert.Null(game.Scene.FindIncludingInactive(AdsManagerObject.Name));
        MyAdmobAds_Manager.Instance = null;
    }
}
