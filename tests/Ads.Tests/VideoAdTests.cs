/*
 * Follows a VideoAd from Fetch through Play to its end or release, with the recorder noting
 * events, frames and threads. Nothing advances until the host is stepped, so the tests count
 * frames at 60 to the second and can say in which one an event is due. Settings are changed after
 * the game is built but before the fetch that should meet them.
 */
namespace Coachline.Ads.Tests;

public class VideoAdTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_fetch_comes_in_on_the_main_thread_in_the_frame_its_unscaled_seconds_run_out(float timeScale)
    {
        // 1.5 s are 90 frames: 89 pass in silence and the 90th, whose count is first + 89,
        // reports. Were the load time scaled, a rate of 0.25 would stretch it to 360 frames and a
        // rate of 0 would never end it.
        using var game = new SdkTestGame(loadSeconds: 1.5);
        game.Runtime.Clock.Rate = timeScale;
        var (ad, recorder) = game.Video();
        ad.Fetch(new VideoRequest());
        int first = game.Runtime.Clock.FrameCount;

        game.Host.RunFrames(89);
        Assert.Empty(recorder.Events);
        Assert.False(ad.IsReady);
        game.Host.Step();

        Assert.Equal(["fetched"], recorder.Events);
        Assert.Equal(first + 89, recorder.Frame("fetched"));
        Assert.True(recorder.AllOnMainThread);
        Assert.True(ad.IsReady);
    }

    /// <summary>
    /// Every row fails for a different reason or spelling; " NoFill " shows that the load result is
    /// read without regard to case or outer spaces. A null appId leaves the SDK unstarted, which
    /// the message must tell apart from a start without an identifier.
    /// </summary>
    [Theory]
    [InlineData("fail", false, AdsSdk.TestAppId, AdsSdk.TestRewardedUnitId, "Server error")]
    [InlineData("nofill", false, AdsSdk.TestAppId, AdsSdk.TestRewardedUnitId, "No video")]
    [InlineData(" NoFill ", false, AdsSdk.TestAppId, AdsSdk.TestRewardedUnitId, "No video")]
    [InlineData("ok", true, AdsSdk.TestAppId, AdsSdk.TestRewardedUnitId, "Offline")]
    [InlineData("ok", false, AdsSdk.TestAppId, " ", "Bad request")]
    [InlineData("ok", false, "", "coachline-live-unit", "Not ready: the SDK was started without an application identifier")]
    [InlineData("ok", false, null, AdsSdk.TestRewardedUnitId, "Not ready: the SDK has not been started")]
    public void A_fetch_that_cannot_be_served_fails_with_a_message(string result, bool offline, string appId, string unit, string messageStart)
    {
        using var game = new SdkTestGame(appId: appId);
        game.Runtime.App.Settings.AdLoadResult = result;
        game.Runtime.App.Settings.Offline = offline;

        var (ad, recorder) = game.Fetched(unit);

        Assert.Equal(["fetch failed"], recorder.Events);
        Assert.StartsWith(messageStart, recorder.Detail("fetch failed"));
        Assert.False(ad.IsReady);
    }

    [Fact]
    public void A_clip_of_no_length_earns_before_it_ends_in_one_frame_and_plays_only_once()
    {
        using var game = new SdkTestGame();
        var (ad, recorder) = game.Fetched();

        ad.Play();
        game.Host.Step();
        // Playing uses the video up, so the second Play needs a new fetch and fails with "Used".
        Assert.False(ad.IsReady);
        ad.Play();
        game.Host.Step();

        Assert.Equal(["fetched", "started", "earned", "ended", "play failed"], recorder.Events);
        // At a length of 0 s one step carries the clip from start to end; the order within that
        // frame is still started, earned, ended.
        Assert.Equal(recorder.Frame("started"), recorder.Frame("ended"));
        Assert.StartsWith("Used", recorder.Detail("play failed"));
        Assert.True(recorder.AllOnMainThread);
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void Playing_a_video_that_has_not_come_in_fails()
    {
        using var game = new SdkTestGame(loadSeconds: 5);
        var (ad, recorder) = game.Video();
        ad.Fetch(new VideoRequest());

        // The 5 s load has barely begun, so Play must fail without disturbing the fetch, which
        // reports nothing yet.
        ad.Play();
        game.Host.Step();

        Assert.Equal(["play failed"], recorder.Events);
        Assert.StartsWith("Not ready", recorder.Detail("play failed"));
    }

    [Fact]
    public void A_released_video_never_reports_its_fetch()
    {
        using var game = new SdkTestGame(loadSeconds: 1);
        var (kept, keptEvents) = game.Video();
        var (released, releasedEvents) = game.Video();
        kept.Fetch(new VideoRequest());
        released.Fetch(new VideoRequest());
        // Half of the 60 frames the load takes, so the release falls while the fetch is pending.
        game.Host.RunFrames(30);

        released.Release();
        // 90 frames in all, well past the load time. The kept video reports, which shows that the
        // other's silence is due to its release.
        game.Host.RunFrames(60);

        Assert.Equal(["fetched"], keptEvents.Events);
        Assert.Empty(releasedEvents.Events);
        Assert.False(released.IsReady);
    }
}
