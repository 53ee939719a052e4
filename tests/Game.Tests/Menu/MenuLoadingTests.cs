/*
 * Covers the two ways from the menu into the driving scene: a background load whose progress can
 * be watched, and a direct replacement that is done after one step.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class MenuLoadingTests
{
    [Fact]
    public void Answering_no_loads_the_driving_scene_in_the_background_behind_the_loading_image()
    {
        using var t = MenuTestScene.Start();
        var menu = t.Menu;
        Assert.Equal(0f, menu.LoadProgress);

        menu.PlayNoBtnFunction();
        Assert.True(t.Shown("LoadingImage"));
        Assert.Equal("MainMenu", t.Runtime.Scene.Name);

        // The condition doubles as a probe: it records the progress each time it is asked, until
        // the scene changes or 600 frames pass.
        var progress = new List<float>();
        Assert.True(t.Host.RunUntil(() =>
        {
            progress.Add(menu.LoadProgress);
            return t.Runtime.Scene.Name == "GamePlay";
        }, maxFrames: 600));

        Assert.NotNull(t.Runtime.Scene.Find(MenuTestScene.GamePlayMarker));
        Assert.Equal(1f, menu.LoadProgress);
        Assert.Contains(progress, p => p > 0f && p < 1f);
        // Equality with its own sorted copy proves that the progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void The_load_after_the_watch_video_reward_replaces_the_scene_directly()
    {
        using var t = MenuTestScene.Start();

        t.Menu.YesGamePlayLoadFunction();
        Assert.True(t.Shown("LoadingImage"));
        t.Host.Step();

        Assert.Equal("GamePlay", t.Runtime.Scene.Name);
    }
}
