/*
 * Tests how the ad manager starts up: which video unit it picks, what it logs about the networks,
 * and what it does when the SDK or a load fails. The constructor makes a fresh game with instant
 * ad settings, a test adjusts those settings, and Start then loads a scene holding one manager and
 * waits for the ad events to finish. The log is shared, so a test notes its length first and reads
 * the lines added after that.
 */
namespace Coachline.Game.Tests.Ads;

/// <summary>
/// The manager's Instance is static. Test classes in one xUnit collection do not run in parallel,
/// so they cannot overwrite it for each other.
/// </summary>
[Collection(RunStateCollection.Name)]
public class MyAdmobAdsManagerSetupTests : IDisposable
{
    private readonly GameTestHost _game;
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;

    public MyAdmobAdsManagerSetupTests()
    {
        // Statics are cleared before the game is built and again after it is disposed, so neither
        // an earlier test nor this one leaves a manager behind.
        MenuTestScene.ResetStatics();
        _game = new GameTestHost();
        _rt = _game.Runtime;
        _host = _game.Host;
        InstantAds.Configure(_rt);
    }

    public void Dispose()
    {
        _game.Dispose();
        MenuTestScene.ResetStatics();
    }

    /// <summary>
    /// Settings must be in place before this call, because the manager initialises during it. The
    /// returned manager is captured from the scene callback, which runs inside LoadSceneNow.
    /// </summary>
    private MyAdmobAds_Manager Start(bool testMode)
    {
        MyAdmobAds_Manager manager = null;
        _rt.Scenes.Register("Ads", s =>
        {
            manager = s.Create("MyAdmobAds_Manager").Attach<MyAdmobAds_Manager>();
            // Test mode is set while the scene is being built, ahead of the first frame, so
            // start-up already sees it.
            manager.enableTestMode = testMode;
        });
        _rt.LoadSceneNow("Ads");
        _host.Step();
        InstantAds.Settle(_host);
        return manager;
    }

    [Theory]
    [InlineData(false, InstantAds.UnitId)]
    [InlineData(true, AdsSdk.TestRewardedUnitId)]
    public void The_video_unit_comes_from_the_settings_or_in_test_mode_is_the_sdks_test_unit(bool testMode, string expectedUnit)
    {
        int logFrom = Log.Count;
        var manager = Start(testMode);

        Assert.Same(manager, MyAdmobAds_Manager.Instance);
        Assert.True(manager.Object.SurvivesSceneLoad);
        Assert.Equal(AppServices.NeverSleep, _rt.App.SleepTimeout);
        Assert.Equal(expectedUnit, manager.rewardedVideoID);
        Assert.Equal(expectedUnit, manager.rewardedAd.UnitId);
        Assert.True(manager.rewardedAd.IsReady);
        Assert.Equal(["Adapter: " + AdsSdk.HouseNetwork + " is initialized."], Log.Since(logFrom).Where(l => l.StartsWith("Adapter: ")));
    }

    [Theory]
    [InlineData(true, "is initialized.", true)]
    [InlineData(false, "not ready.", false)]
    public void Without_an_app_id_the_status_line_tells_whether_videos_will_come(bool testMode, string status, bool videoComes)
    {
        // An empty app id stops the SDK from becoming ready in normal mode, but test mode starts
        // without one.
        _rt.App.Settings.AdAppId = "";
        int logFrom = Log.Count;

        var manager = Start(testMode);

        Assert.Equal(["Adapter: " + AdsSdk.HouseNetwork + " " + status], Log.Since(logFrom).Where(l => l.StartsWith("Adapter: ")));
        Assert.Equal(videoComes, manager.rewardedAd.IsReady);
    }

    [Fact]
    public void The_adapter_statuses_are_logged_in_order_and_only_for_known_states()
    {
        // NetworkC reports the cast value 2, which is to be skipped without a line and without
        // stopping the networks after it.
        AdsSdk.Of(_rt).ReportedNetworks =
        [
            KeyValuePair.Create("NetworkA", NetworkState.Ready),
            KeyValuePair.Create("NetworkB", NetworkState.NotReady),
            KeyValuePair.Create("NetworkC", (NetworkState)2),
            KeyValuePair.Create("NetworkD", NetworkState.Ready),
        ];
        int logFrom = Log.Count;

        Start(testMode: false);

        Assert.Equal(
            new[] { "Adapter: NetworkA is initialized.", "Adapter: NetworkB not ready.", "Adapter: NetworkD is initialized." },
            Log.Since(logFrom).Where(l => l.StartsWith("Adapter: ")));
    }

    [Fact]
    public void An_sdk_that_fails_to_start_is_not_retried_and_the_next_press_only_requests_a_video()
    {
        var sdk = AdsSdk.Of(_rt);
        sdk.FailStart = true;
        int logFrom = Log.Count;

        var manager = Start(testMode: false);
        // The flag is set even though the start failed, which is why the next press goes straight
        // to requesting a video and does not start the SDK again.
        Assert.True(manager.isAdInitialized);
        Assert.Null(manager.rewardedAd);

        // The SDK could start now, so IsStarted staying false below proves that the press made no
        // attempt.
        sdk.FailStart = false;
        manager.ShowRewardBasedVideo();
        InstantAds.Settle(_host);

        // Asked for, but an SDK that never started has no video to give.
        Assert.NotNull(manager.rewardedAd);
        Assert.False(sdk.IsStarted);
        var lines = Log.Since(logFrom);
        Assert.DoesNotContain(lines, l => l.StartsWith("Adapter: "));
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: Not ready: the SDK has not been started.", lines);
    }

    [Fact]
    public void A_load_failure_is_logged_with_the_sdks_message_and_the_next_press_requests_again()
    {
        _rt.App.Settings.AdLoadResult = "nofill";
        int logFrom = Log.Count;
        var manager = Start(testMode: false);
        // A failed load leaves its ad object in place. Keeping a reference lets the test show that
        // the next press creates a new one and does not reuse the failed one.
        var failed = manager.rewardedAd;

        _rt.App.Settings.AdLoadResult = "ok";
        manager.ShowRewardBasedVideo();
        InstantAds.Settle(_host);

        Assert.Contains(Log.Since(logFrom), l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: No video"));
        Assert.NotSame(failed, manager.rewardedAd);
        Assert.True(manager.rewardedAd.IsReady);
    }
}
