/*
 * Plays clips in a headless game and checks both what is on screen and which events the recorder
 * notes. Each test builds its own SdkTestGame, fetches a video, calls Play and then steps the host
 * by hand, so texts and events can be tied to exact frames at 60 frames to a second of clip.
 */
namespace Coachline.Ads.Tests;

public class AdVideoOverlayTests
{
    private static string TimerText(SdkTestGame game) => game.Runtime.Persistent.Find("AdTimer").Get<UiText>().Text;

    [Fact]
    public void A_clip_plays_on_top_of_every_scenes_ui_and_pays_out_in_the_frame_it_ends()
    {
        using var game = new SdkTestGame(videoSeconds: 2);
        var (ad, recorder) = game.Fetched();

        ad.Play();
        // The count the next stepped frame will carry. A 2 s clip fills 120 frames, first to first
        // + 119, and the reward is due in the last of them.
        int first = game.Runtime.Clock.FrameCount;
        var overlay = game.Overlay;
        Assert.NotNull(overlay);
        Assert.True(overlay.SurvivesSceneLoad);
        Assert.True(overlay.Get<Canvas>().SortOrder >= 10000);
        Assert.Equal("Advertisement", game.Runtime.Persistent.Find("AdLabelText").Get<UiText>().Text);
        Assert.Equal("Reward in 2 s", TimerText(game));
        var bubble = game.Runtime.Persistent.Find("AdBubble0").Get<UiRect>();
        var bubbleAtStart = bubble.Position;

        game.Host.RunFrames(90);
        Assert.Equal(["fetched", "started"], recorder.Events);
        // 90 frames are 1.5 s; the 0.5 s left is shown rounded up to 1.
        Assert.Equal("Reward in 1 s", TimerText(game));
        Assert.NotEqual(bubbleAtStart, bubble.Position);

        game.Host.RunFrames(30);
        Assert.Equal(["fetched", "started", "earned", "ended"], recorder.Events);
        Assert.Equal(first + 119, recorder.Frame("earned"));
        game.Host.Step();
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void The_clip_goes_on_through_a_scene_load_and_closing_it_early_earns_nothing()
    {
        using var game = new SdkTestGame(videoSeconds: 10);
        var (ad, recorder) = game.Fetched();
        ad.Play();
        game.Host.RunSeconds(1);

        game.Runtime.LoadSceneNow("OtherStage");
        game.Host.Step();
        var close = game.Runtime.Persistent.Find("AdCloseBtn").Get<UiButton>();
        Assert.True(close.Click());
        // Together with the second before the close this makes 13 s, so a 10 s clip that was still
        // running would have earned by now.
        game.Host.RunSeconds(12);

        Assert.Equal(["fetched", "started", "ended"], recorder.Events);
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void The_clip_ignores_the_games_time_scale()
    {
        using var game = new SdkTestGame(videoSeconds: 1);
        var (ad, recorder) = game.Fetched();
        game.Runtime.Clock.Rate = 0;

        ad.Play();
        // The 1 s clip needs 60 frames, which leaves one to spare.
        game.Host.RunFrames(61);

        Assert.Contains("earned", recorder.Events);
    }
}
