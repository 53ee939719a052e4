namespace Coachline.Ads.Tests;

/// <summary>A running game with an empty scene, its settings tuned for the SDK under test.</summary>
internal sealed class SdkTestGame : IDisposable
{
    public SdkTestGame(double loadSeconds = 0, double videoSeconds = 0)
    {
        AdsSdk.Options.Reset();
        Runtime = new Runtime { RethrowExceptions = true };
        Runtime.App.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Runtime.App.Settings.AdLoadSeconds = loadSeconds;
        Runtime.App.Settings.AdVideoSeconds = videoSeconds;
        Runtime.Scenes.Register("Stage", _ => { });
        Runtime.Scenes.Register("OtherStage", _ => { });
        Runtime.LoadSceneNow("Stage");
        Host = new HeadlessHost(Runtime);
        Host.Step();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public static void WaitForSdk() => Assert.True(AdsSdk.WaitForIdle(TimeSpan.FromSeconds(30)), "the ad SDK did not go quiet");

    /// <summary>Creates an ad for a unit and loads it to the end.</summary>
    public (RewardedAd Ad, AdRecorder Recorder) Loaded(string unit = "ca-app-pub-0000000000000000/0000000001")
    {
        var ad = new RewardedAd(unit);
        var recorder = new AdRecorder(Runtime, ad);
        ad.LoadAd(new AdRequest());
        WaitForSdk();
        return (ad, recorder);
    }

    public SceneObject Overlay => Runtime.Persistent.Find("AdOverlay");

    public void Dispose()
    {
        Runtime.Dispose();
        AdsSdk.Options.Reset();
    }
}
