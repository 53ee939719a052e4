/*
 * Follows rewarded videos from a menu button to the coins or scene they grant. A menu press stores
 * a reward type in the preferences and asks the manager for a video; the manager shows a ready
 * one, or otherwise requests one for a later press. When the reward event arrives, the stored type
 * decides the grant. Tests call Settle between presses so that pending ad events land before
 * anything is checked.
 */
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
            // The shared setup sets the load time to 0, so the test's own value has to be written
            // after it.
            InstantAds.Configure(rt, reachability);
            rt.App.Settings.AdLoadSeconds = loadSeconds;
        });

    [Fact]
    public void Without_a_connection_a_press_does_nothing_and_once_back_the_next_press_initialises_and_a_later_one_shows()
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
        // This press finds the connection back, but there is no video yet. It initialises and
        // loads one, so the coins are still 0 afterwards and a further press is needed to show it.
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
        // The reward is reported before the close. The single loaded line also shows that showing
        // a video did not request another one within this span.
        Assert.Equal(new[] { Loaded, "HandleRewardedAdOpening event received", Rewarded, Closed }, lines);
    }

    /// <summary>
    /// Type 0 adds 200 coins and type 3 doubles the balance, while 1, 7 and -3 grant nothing.
    /// Doubling 1,500,000,000 would give 3,000,000,000, above the 32-bit maximum of 2,147,483,647,
    /// so the result stops there. The negative balance stops at the minimum in the same way.
    /// </summary>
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
    public void An_earned_reward_grants_what_the_stored_type_names_and_always_logs(int type, int coins, int expected)
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        t.Prefs.SetInt(PrefKeys.TotalCoins, coins);
        t.Prefs.SetInt(PrefKeys.RewardedVideoType, type);
        int logFrom = Log.Count;

        // The manager is called directly because the menu buttons store a type of their own, which
        // would overwrite the one under test.
        MyAdmobAds_Manager.Instance.ShowRewardBasedVideo();
        InstantAds.Settle(t.Host);

        Assert.Equal(expected, t.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(type, t.Prefs.GetInt(PrefKeys.RewardedVideoType));
        Assert.Single(Log.Since(logFrom), Rewarded);
        Assert.Equal("MainMenu", t.Runtime.Scene.Name);
    }

    [Fact]
    public void The_watch_video_reward_loads_the_driving_scene_and_the_manager_comes_along()
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        var ads = MyAdmobAds_Manager.Instance;

        t.Menu.YesWatchVideoBtnFunction();
        // The type is stored at the press, before any ad event runs. Type 2 then leads to a scene
        // load and no coins.
        Assert.Equal(2, t.Prefs.GetInt(PrefKeys.RewardedVideoType));
        InstantAds.Settle(t.Host);

        Assert.Equal("GamePlay", t.Runtime.Scene.Name);
        Assert.Same(ads, MyAdmobAds_Manager.Instance);
        Assert.False(ads.Object.IsDestroyed);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void The_type_stored_last_decides_the_grant_whichever_button_asked_for_the_video()
    {
        using var t = StartMenu(loadSeconds: 1);
        // With a one-second load no video is ready yet, so this press stores type 2 and requests
        // one. The next press stores type 0 before the video is shown, so coins are paid and the
        // scene stays.
        t.Menu.YesWatchVideoBtnFunction();
        InstantAds.Settle(t.Host);

        t.Menu.Earn200DolloarFree();
        InstantAds.Settle(t.Host);

        Assert.Equal(200, t.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("MainMenu", t.Runtime.Scene.Name);
    }

    [Fact]
    public void A_second_press_while_loading_requests_again_and_only_the_new_video_reports()
    {
        using var t = StartMenu(loadSeconds: 1);
        var ads = MyAdmobAds_Manager.Instance;
        var first = ads.rewardedAd;
        Assert.NotNull(first);
        int logFrom = Log.Count;

        // The first video is still loading, so this press replaces it. The old request must stay
        // silent: it never becomes ready, and one loaded line is logged, not two.
        t.Menu.Earn200DolloarFree();
        var second = ads.rewardedAd;
        InstantAds.Settle(t.Host);

        Assert.NotSame(first, second);
        Assert.False(first.IsReady);
        Assert.True(second.IsReady);
        Assert.Single(Log.Since(logFrom), Loaded);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_loaded_video()
    {
        using var t = StartMenu();
        InstantAds.Settle(t.Host);
        var ads = MyAdmobAds_Manager.Instance;
        var video = ads.rewardedAd;
        Assert.True(video.IsReady);
        // Changed on purpose, so the later check shows that loading the menu again sets the sleep
        // timeout anew.
        t.Runtime.App.SleepTimeout = 0;
        int logFrom = Log.Count;

        // The menu scene brings its own manager, which meets the surviving one. The extra step
        // lets its removal finish before the managers are counted.
        t.Runtime.LoadSceneNow("MainMenu");
        t.Host.Step();
        InstantAds.Settle(t.Host);

        Assert.Same(ads, MyAdmobAds_Manager.Instance);
        Assert.Same(video, ads.rewardedAd);
        Assert.True(video.IsReady);
        Assert.Equal(AppServices.NeverSleep, t.Runtime.App.SleepTimeout);
        // The survivor lives outside the current scene, so both places are searched to be sure
        // that one manager is left in total.
        var managers = t.Runtime.Scene.AllComponents<MyAdmobAds_Manager>().Concat(t.Runtime.Persistent.AllComponents<MyAdmobAds_Manager>());
        Assert.Same(ads, Assert.Single(managers));
        Assert.DoesNotContain(Log.Since(logFrom), l => l.StartsWith("Adapter: ") || l.StartsWith("Handle"));
    }

    [Fact]
    public void With_the_shipped_timings_a_video_comes_and_pays_on_the_game_clock_on_the_main_thread()
    {
        using var t = StartMenu(loadSeconds: 1.5);
        // Set after start-up but before a video is shown, which is early enough for the showing to
        // use it.
        t.Runtime.App.Settings.AdVideoSeconds = 10;
        var handledOnMain = new List<bool>();
        Log.SetListener(line =>
        {
            if (line == Loaded || line == Rewarded) handledOnMain.Add(t.Runtime.IsMainThread);
        });
        try
        {
            // The start-up load takes 1.5 seconds and is still running, so this press requests
            // again. Three seconds cover the new load, and the second press shows the video.
            t.Menu.Earn200DolloarFree();
            t.Host.RunSeconds(3);
            t.Menu.Earn200DolloarFree();
            // At 9.9 of the 10 seconds nothing may be paid yet. The next 0.2 seconds pass the end,
            // and the reward arrives.
            t.Host.RunSeconds(9.9);
            Assert.Equal(0, t.Prefs.GetInt(PrefKeys.TotalCoins));
            t.Host.RunSeconds(0.2);
        }
        finally
        {
            // The listener is static and holds this test's game, so it is removed even when an
            // assertion fails, or later tests would still call it.
            Log.SetListener(null);
        }

        // Two entries, one loaded and one rewarded, because the replaced first load reports
        // nothing.
        Assert.Equal(new[] { true, true }, handledOnMain);
        Assert.Equal(200, t.Prefs.GetInt(PrefKeys.TotalCoins));
    }
}
