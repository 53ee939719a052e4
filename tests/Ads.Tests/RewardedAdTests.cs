/*
 * Follows a RewardedAd through loading, showing and release, and compares the recorder's list of
 * events with the exact expected sequence. Loads and shows finish on a worker thread, so
 * WaitForSdk has to come between an action and the checks on its outcome. Switches in
 * AdsSdk.Options hold loads back or skip their times, and must be set before the load they are
 * meant to affect.
 */
namespace Coachline.Ads.Tests;

public class RewardedAdTests
{
    [Fact]
    public void A_load_reports_on_a_worker_thread_and_leaves_the_ad_loaded()
    {
        using var game = new SdkTestGame();

        var (ad, recorder) = game.Loaded();

        Assert.Equal(new[] { "loaded" }, recorder.Events);
        Assert.False(recorder.AnyOnMainThread);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// Each row spoils one thing: the configured result, the connection or the unit id. The third
    /// row shows that being offline beats a configured result of ok. Only the start of the message
    /// is compared, so its tail may change freely.
    /// </summary>
    [Theory]
    [InlineData("fail", false, "ca-app-pub-0000000000000000/0000000001", "Internal error")]
    [InlineData("nofill", false, "ca-app-pub-0000000000000000/0000000001", "No fill")]
    [InlineData("ok", true, "ca-app-pub-0000000000000000/0000000001", "Network error")]
    [InlineData("ok", false, " ", "Invalid request")]
    public void A_load_that_cannot_be_served_fails_with_a_message(string result, bool offline, string unit, string messageStart)
    {
        using var game = new SdkTestGame();
        game.Runtime.App.Settings.AdLoadResult = result;
        game.Runtime.App.Settings.Offline = offline;

        var (ad, recorder) = game.Loaded(unit);

        Assert.Equal(new[] { "failed to load" }, recorder.Events);
        Assert.StartsWith(messageStart, recorder.Detail("failed to load"));
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Showing_at_once_earns_the_reward_before_closing_and_only_once()
    {
        using var game = new SdkTestGame();
        var (ad, recorder) = game.Loaded();

        ad.Show();
        // The first show has to finish before the second begins; otherwise the order of events
        // would depend on timing.
        SdkTestGame.WaitForSdk();
        Assert.False(ad.IsLoaded());
        ad.Show();
        SdkTestGame.WaitForSdk();

        // The whole list is compared, so a second reward or a second close from the repeated show
        // would fail here.
        Assert.Equal(new[] { "loaded", "opening", "earned reward", "closed", "failed to show" }, recorder.Events);
        Assert.StartsWith("The ad has already been shown", recorder.Detail("failed to show"));
        Assert.False(recorder.AnyOnMainThread);
        Assert.Null(game.Overlay);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_fails()
    {
        using var game = new SdkTestGame();
        var ad = new RewardedAd("ca-app-pub-0000000000000000/0000000001");
        var recorder = new AdRecorder(game.Runtime, ad);

        // LoadAd was never called, so the failure must be the only event.
        ad.Show();
        SdkTestGame.WaitForSdk();

        Assert.Equal(new[] { "failed to show" }, recorder.Events);
        Assert.StartsWith("The ad is not ready", recorder.Detail("failed to show"));
    }

    [Fact]
    public void A_held_load_stays_pending_and_a_released_ad_never_reports_it()
    {
        using var game = new SdkTestGame();
        AdsSdk.Options.HoldLoads = true;
        var kept = new RewardedAd("ca-app-pub-0000000000000000/0000000001");
        var released = new RewardedAd("ca-app-pub-0000000000000000/0000000001");
        var keptEvents = new AdRecorder(game.Runtime, kept);
        var releasedEvents = new AdRecorder(game.Runtime, released);
        kept.LoadAd(new AdRequest());
        released.LoadAd(new AdRequest());
        // A zero timeout asks without waiting: the answer is false because the two held loads
        // still count as work in progress.
        Assert.False(AdsSdk.WaitForIdle(TimeSpan.Zero));
        Assert.False(kept.IsLoaded());

        // The release must come before the hold is lifted, while the load is still pending; the
        // other way round, the load could report first. The kept ad proves that lifting the hold
        // does let loads through.
        released.Destroy();
        AdsSdk.Options.HoldLoads = false;
        SdkTestGame.WaitForSdk();

        Assert.Equal(new[] { "loaded" }, keptEvents.Events);
        Assert.Empty(releasedEvents.Events);
        Assert.False(released.IsLoaded());
    }

    [Fact]
    public void Immediate_mode_ignores_the_settings_times()
    {
        // An hour for each step: if either time were obeyed, the expected events could not have
        // come by the time the test checks them.
        using var game = new SdkTestGame(loadSeconds: 3600, videoSeconds: 3600);
        AdsSdk.Options.Immediate = true;

        var (ad, recorder) = game.Loaded();
        ad.Show();
        SdkTestGame.WaitForSdk();

        Assert.Equal(new[] { "loaded", "opening", "earned reward", "closed" }, recorder.Events);
    }
}
