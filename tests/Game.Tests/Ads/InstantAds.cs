namespace Coachline.Game.Tests.Ads;

/// <summary>Settings under which the ad stand-in answers in the next frame, and a way to let its events land.</summary>
internal static class InstantAds
{
    public const string UnitId = "coachline-live-rewarded";
    public const string AppId = "coachline-account-1";

    public static void Configure(Runtime rt, NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        rt.App.Settings.AdAppId = AppId;
        rt.App.Settings.RewardedVideoUnitId = UnitId;
        rt.App.Settings.AdLoadSeconds = 0;
        rt.App.Settings.AdVideoSeconds = 0;
        rt.App.ReachabilityOverride = reachability;
    }

    /// <summary>Runs frames until no ad event is left waiting (at most ten seconds of them).</summary>
    public static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 600; i++)
        {
            if (!host.Runtime.Dispatcher.HasWork && host.Runtime.Dispatcher.TimedCount == 0) return;
            host.Step();
        }
        Assert.Fail("ad events kept coming");
    }
}
