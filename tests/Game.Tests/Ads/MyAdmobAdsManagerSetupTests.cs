namespace Coachline.Game.Tests.Ads;

[Collection(RunStateCollection.Name)]
public class MyAdmobAdsManagerSetupTests : IDisposable
{
    private readonly GameTestHost _game;
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;

    public MyAdmobAdsManagerSetupTests()
    {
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

    private MyAdmobAds_Manager Start(bool testMode)
    {
        MyAdmobAds_Manager manager = null;
        _rt.Scenes.Register("Ads", s =>
        {
            manager = s.Create("MyAdmobAds_Manager").Attach<MyAdmobAds_Manager>();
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
        var manager = Start(testMode);

        Assert.Same(manager, MyAdmobAds_Manager.Instance);
        Assert.True(manager.Object.SurvivesSceneLoad);
        Assert.Equal(AppServices.NeverSleep, _rt.App.SleepTimeout);
        Assert.Equal(expectedUnit, manager.rewardedVideoID);
        Assert.Equal(expectedUnit, manager.rewardedAd.AdUnitId);
        Assert.True(manager.rewardedAd.IsLoaded());
    }

    [Fact]
    public void The_adapter_statuses_are_logged_in_order_and_only_for_known_states()
    {
        AdsSdk.Options.Adapters = new[]
        {
            KeyValuePair.Create("NetworkA", AdapterState.Ready),
            KeyValuePair.Create("NetworkB", AdapterState.NotReady),
            KeyValuePair.Create("NetworkC", (AdapterState)2),
            KeyValuePair.Create("NetworkD", AdapterState.Ready),
        };
        int logFrom = Log.Count;

        Start(testMode: false);

        Assert.Equal(
            new[] { "Adapter: NetworkA is initialized.", "Adapter: NetworkB not ready.", "Adapter: NetworkD is initialized." },
            Log.Since(logFrom).Where(l => l.StartsWith("Adapter: ")));
    }

    [Fact]
    public void An_sdk_that_fails_to_start_is_not_retried_and_the_next_press_only_requests_a_video()
    {
        AdsSdk.Options.FailInitialization = true;
        int logFrom = Log.Count;

        var manager = Start(testMode: false);
        Assert.True(manager.isAdInitialized);
        Assert.Null(manager.rewardedAd);

        AdsSdk.Options.FailInitialization = false;
        manager.ShowRewardBasedVideo();
        InstantAds.Settle(_host);

        Assert.True(manager.rewardedAd.IsLoaded());
        Assert.DoesNotContain(Log.Since(logFrom), l => l.StartsWith("Adapter: "));
    }

    [Fact]
    public void A_load_failure_is_logged_with_the_sdks_message_and_the_next_press_requests_again()
    {
        _rt.App.Settings.AdLoadResult = "nofill";
        int logFrom = Log.Count;
        var manager = Start(testMode: false);
        var failed = manager.rewardedAd;

        _rt.App.Settings.AdLoadResult = "ok";
        manager.ShowRewardBasedVideo();
        InstantAds.Settle(_host);

        Assert.Contains(Log.Since(logFrom), l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: No fill"));
        Assert.NotSame(failed, manager.rewardedAd);
        Assert.True(manager.rewardedAd.IsLoaded());
    }
}
