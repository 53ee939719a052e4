using Coachline.Engine;

namespace Coachline.Ads.Tests;

public class AdVideoOverlayTests
{
    private static string TimerText(SdkTestGame game) => game.Runtime.Persistent.Find("AdTimer").Get<UiText>().Text;

    [Fact]
    public void AVideoPlaysOnTopOfEveryScenesUiAndPaysOutOnlyAtItsEnd()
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
    public void TheVideoGoesOnThroughASceneLoadAndClosingItEarlyEarnsNothing()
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
    public void TheVideoIgnoresTheGamesTimeScale()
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
