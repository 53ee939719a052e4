using Coachline.Ads;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.State;
using Coachline.Game.Tests.Menu;
using Coachline.Game.Tests.TestSupport;

namespace Coachline.Game.Tests.Ads;

[Collection(RunStateCollection.Name)]
public class MyAdmobAdsManagerTests
{
    private const string Loaded = "HandleRewardedAdLoaded event received";
    private const string Rewarded = "HandleRewardedAdRewarded event received for ";
    private const string Closed = "HandleRewardedAdClosed event received";

    private static MenuTestScene StartMenu(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork, double loadSeconds = 0) =>
        MenuTestScene.Start(withAdManager: true, configure: rt =>
        {
            InstantAds.Configure(rt, reachability);
            rt.App.Settings.AdLoadSeconds = loadSeconds;
        });

    [Fact]
    public void WithoutAConnectionAPressDoesNothingAndOnceBackTheNextPressInitialisesAndALaterOneShows()
    {
        using var t = StartMenu(NetworkReachability.NotReachable);
        InstantAds.Settle(t.Host);
        var ads = MyAdmobAds_Manager.Instance;
        Assert.False(ads.isAdInitialized);
        int logFrom = Log.Count;

        t.Menu.Earn200DolloarFree();
        InstantAds.Settle(t.Host);
        Assert.False(ads.isInternet);
        Assert.False(ads.isAdInitialized);
        Assert.Null(ads.rewardedAd);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.RewardedVideoType));
        Assert.DoesNotContain(Log.Since(logFrom), l => l.StartsWith("Handle") || l.StartsWith("Adapter: "));

        t.Runtime.App.ReachabilityOverride = NetworkReachability.ViaCarrierDataNetwork;
        t.Menu.Earn200DolloarFree();
        InstantAds.Settle(t.Host);
        Assert.True(ads.isInternet);
        Assert.True(ads.isAdInitialized);
        Assert.True(ads.rewardedAd.IsReady);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.TotalCoins));

        t.Menu.Earn200DolloarFree();
        InstantAds.Settle(t.Host);
        Assert.Equal(200, t.Prefs.GetInt(PrefKeys.TotalCoins));
        var lines = Log.Since(logFrom).Where(l => l.StartsWith("Handle")).ToList();
        Assert.Equal(new[] { Loaded, "HandleRewardedAdOpening event received", Rewarded, Closed }, lines);
    }

    [Theory]
    [InlineData(0, 100, 300)]
    [InlineData(3, 1500, 3000)]
    [InlineData(1, 1500, 1500)]
    [InlineData(7, 1500, 1500)]
    [InlineData(-3, 1500, 1500)]
    // At the edge of the 32-bit range the balance stops at the limit instead of wrapping round.
    [InlineData(0, int.MaxValue - 50, int.MaxValue)]
    [InlineData(3, 1_500_000_000, int.MaxValue)]
    [InlineData(3, -1_500_000_000, int.MinValue)]
    public void AnEarnedRewardGrantsWhatTheStoredTypeNamesAndAlwaysLogs(int type, int coins, int expected)
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        t.Prefs.SetInt(PrefKeys.TotalCoins, coins);
        t.Prefs.SetInt(PrefKeys.RewardedVideoType, type);
        int logFrom = Log.Count;

        MyAdmobAds_Manager.Instance.ShowRewardBasedVideo();
        InstantAds.Settle(t.Host);

        Assert.Equal(expected, t.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(type, t.Prefs.GetInt(PrefKeys.RewardedVideoType));
        Assert.Single(Log.Since(logFrom), Rewarded);
        Assert.Equal("MainMenu", t.Runtime.Scene.Name);
    }

    [Fact]
    public void TheWatchVideoRewardLoadsTheDrivingSceneAndTheManagerComesAlong()
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        var ads = MyAdmobAds_Manager.Instance;

        t.Menu.YesWatchVideoBtnFunction();
        Assert.Equal(2, t.Prefs.GetInt(PrefKeys.RewardedVideoType));
        InstantAds.Settle(t.Host);

        Assert.Equal("GamePlay", t.Runtime.Scene.Name);
        Assert.Same(ads, MyAdmobAds_Manager.Instance);
        Assert.False(ads.Object.IsDestroyed);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void TheTypeStoredLastDecidesTheGrantWhicheverButtonAskedForTheVideo()
    {
        using var t = StartMenu(loadSeconds: 1);
        t.Menu.YesWatchVideoBtnFunction();
        InstantAds.Settle(t.Host);

        t.Menu.Earn200DolloarFree();
        InstantAds.Settle(t.Host);

        Assert.Equal(200, t.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("MainMenu", t.Runtime.Scene.Name);
    }

    [Fact]
    public void ASecondPressWhileLoadingRequestsAgainAndOnlyTheNewVideoReports()
    {
        using var t = StartMenu(loadSeconds: 1);
        var ads = MyAdmobAds_Manager.Instance;
        var first = ads.rewardedAd;
        Assert.NotNull(first);
        int logFrom = Log.Count;

        t.Menu.Earn200DolloarFree();
        var second = ads.rewardedAd;
        InstantAds.Settle(t.Host);

        Assert.NotSame(first, second);
        Assert.False(first.IsReady);
        Assert.True(second.IsReady);
        Assert.Single(Log.Since(logFrom), Loaded);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsLoadedVideo()
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        var ads = MyAdmobAds_Manager.Instance;
        var video = ads.rewardedAd;
        Assert.True(video.IsReady);
        t.Runtime.App.SleepTimeout = 0;
        int logFrom = Log.Count;

        t.Runtime.LoadSceneNow("MainMenu");
        t.Host.Step();
        InstantAds.Settle(t.Host);

        Assert.Same(ads, MyAdmobAds_Manager.Instance);
        Assert.Same(video, ads.rewardedAd);
        Assert.True(video.IsReady);
        Assert.Equal(AppServices.NeverSleep, t.Runtime.App.SleepTimeout);
        var managers = t.Runtime.Scene.AllComponents<MyAdmobAds_Manager>().Concat(t.Runtime.Persistent.AllComponents<MyAdmobAds_Manager>());
        Assert.Same(ads, Assert.Single(managers));
        Assert.DoesNotContain(Log.Since(logFrom), l => l.StartsWith("Adapter: ") || l.StartsWith("Handle"));
    }

    [Fact]
    public void WithTheShippedTimingsAVideoComesAndPaysOnTheGameClockOnTheMainThread()
    {
        using var t = StartMenu(loadSeconds: 1.5);
        t.Runtime.App.Settings.AdVideoSeconds = 10;
        var handledOnMain = new List<bool>();
        Log.SetListener(line =>
        {
            if (line == Loaded || line == Rewarded) handledOnMain.Add(t.Runtime.IsMainThread);
        });
        try
        {
            t.Menu.Earn200DolloarFree();
            t.Host.RunSeconds(3);
            t.Menu.Earn200DolloarFree();
            t.Host.RunSeconds(9.9);
            Assert.Equal(0, t.Prefs.GetInt(PrefKeys.TotalCoins));
            t.Host.RunSeconds(0.2);
        }
        finally
        {
            Log.SetListener(null);
        }

        Assert.Equal(new[] { true, true }, handledOnMain);
        Assert.Equal(200, t.Prefs.GetInt(PrefKeys.TotalCoins));
    }
}
