using Coachline.Ads;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Tests.Menu;
using Coachline.Game.Tests.TestSupport;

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
    public void TheVideoUnitComesFromTheSettingsOrInTestModeIsTheSdksTestUnit(bool testMode, string expectedUnit)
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
    public void WithoutAnAppIdTheStatusLineTellsWhetherVideosWillCome(bool testMode, string status, bool videoComes)
    {
        _rt.App.Settings.AdAppId = "";
        int logFrom = Log.Count;

        var manager = Start(testMode);

        Assert.Equal(["Adapter: " + AdsSdk.HouseNetwork + " " + status], Log.Since(logFrom).Where(l => l.StartsWith("Adapter: ")));
        Assert.Equal(videoComes, manager.rewardedAd.IsReady);
    }

    [Fact]
    public void TheAdapterStatusesAreLoggedInOrderAndOnlyForKnownStates()
    {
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
    public void AnSdkThatFailsToStartIsNotRetriedAndTheNextPressOnlyRequestsAVideo()
    {
        var sdk = AdsSdk.Of(_rt);
        sdk.FailStart = true;
        int logFrom = Log.Count;

        var manager = Start(testMode: false);
        Assert.True(manager.isAdInitialized);
        Assert.Null(manager.rewardedAd);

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
    public void ALoadFailureIsLoggedWithTheSdksMessageAndTheNextPressRequestsAgain()
    {
        _rt.App.Settings.AdLoadResult = "nofill";
        int logFrom = Log.Count;
        var manager = Start(testMode: false);
        var failed = manager.rewardedAd;

        _rt.App.Settings.AdLoadResult = "ok";
        manager.ShowRewardBasedVideo();
        InstantAds.Settle(_host);

        Assert.Contains(Log.Since(logFrom), l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: No video"));
        Assert.NotSame(failed, manager.rewardedAd);
        Assert.True(manager.rewardedAd.IsReady);
    }
}
