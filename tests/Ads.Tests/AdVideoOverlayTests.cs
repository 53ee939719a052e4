namespace Coachline.Ads.Tests;

public class AdVideoOverlayTests
{
    private static string TimerText(SdkTestGame game) => game.Runtime.Persistent.Find("AdTimer").Get<UiText>().Text;

    [Fact]
    public void A_video_plays_on_top_of_every_scenes_ui_and_pays_out_only_at_its_end()
    {
        using var game = new SdkTestGame(videoSeconds: 2);
        var (ad, recorder) = game.Loaded();

        ad.Show();
        var overlay = game.Overlay;
        Assert.NotNull(overlay);
        Assert.True(overlay.SurvivesSceneLoad);
        Assert.True(overlay.Get<Canvas>().SortOrder >= 10000);
        Assert.Equal("Advertisement", game.Runtime.Persistent.Find("AdLabelText").Get<UiText>().Text);
        Assert.Equal("Reward in 2 s", TimerText(game));
        var bubble = game.Runtime.Persistent.Find("AdBubble0").Get<UiRect>();
        var bubbleAtStart = bubble.Position;

        game.Host.RunSeconds(1.5);
        SdkTestGame.WaitForSdk();
        Assert.Equal(new[] { "loaded", "opening" }, recorder.Events);
        Assert.Equal("Reward in 1 s", TimerText(game));
        Assert.NotEqual(bubbleAtStart, bubble.Position);

        game.Host.RunSeconds(0.6);
        SdkTestGame.WaitForSdk();
        Assert.Equal(new[] { "loaded", "opening", "earned reward", "closed" }, recorder.Events);
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void The_video_goes_on_through_a_scene_load_and_closing_it_early_earns_nothing()
    {
        using var game = new SdkTestGame(videoSeconds: 10);
        var (ad, recorder) = game.Loaded();
        ad.Show();
        game.Host.RunSeconds(1);

        game.Runtime.LoadSceneNow("OtherStage");
        game.Host.Step();
        var close = game.Runtime.Persistent.Find("AdCloseBtn").Get<UiButton>();
        Assert.True(close.Click());
        game.Host.Step();
        SdkTestGame.WaitForSdk();

        Assert.Equal(new[] { "loaded", "opening", "closed" }, recorder.Events);
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void The_video_ignores_the_games_time_scale()
    {
        using var game = new SdkTestGame(videoSeconds: 1);
        var (ad, recorder) = game.Loaded();
        game.Runtime.Clock.Rate = 0;

        ad.Show();
        game.Host.RunFrames(70);
        SdkTestGame.WaitForSdk();

        Assert.Contains("earned reward", recorder.Events);
    }
}
