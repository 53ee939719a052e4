namespace Coachline.Game.Tests.Ads;

/// <summary>Settings under which the ad stand-in answers at once, and a way to let its events land.</summary>
internal static class InstantAds
{
    public const string UnitId = "ca-app-pub-0000000000000000/0000000001";

    public static void Configure(Runtime rt, NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        rt.App.Settings.AdAppId = "ca-app-pub-0000000000000000~0000000001";
        rt.App.Settings.RewardedVideoUnitId = UnitId;
        rt.App.Settings.AdLoadSeconds = 0;
        rt.App.Settings.AdVideoSeconds = 0;
        rt.App.ReachabilityOverride = reachability;
    }

    /// <summary>Waits for the SDK's worker threads, then runs frames until no event is left to hand over.</summary>
    public static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 50; i++)
        {
            Assert.True(AdsSdk.WaitForIdle(TimeSpan.FromSeconds(30)), "the ad SDK did not go quiet");
            if (!host.Runtime.Dispatcher.HasWork) return;
            host.Step();
        }
        Assert.Fail("ad events kept coming");
    }
}
