namespace Coachline.Ads.Tests;

/// <summary>A running game with an empty scene and its own ad SDK, started in test mode unless told otherwise.</summary>
internal sealed class SdkTestGame : IDisposable
{
    public SdkTestGame(double loadSeconds = 0, double videoSeconds = 0, string appId = AdsSdk.TestAppId)
    {
        Runtime = new Runtime { RethrowExceptions = true };
        Runtime.App.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Runtime.App.Settings.AdLoadSeconds = loadSeconds;
        Runtime.App.Settings.AdVideoSeconds = videoSeconds;
        Runtime.Scenes.Register("Stage", _ => { });
        Runtime.Scenes.Register("OtherStage", _ => { });
        Runtime.LoadSceneNow("Stage");
        Host = new HeadlessHost(Runtime);
        Sdk = AdsSdk.Of(Runtime);
        if (appId != null) Sdk.Start(appId, null);
        Host.Step();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public AdsSdk Sdk { get; }

    /// <summary>A video for the SDK's test unit (or another), with a recorder on its events.</summary>
    public (VideoAd Ad, AdRecorder Recorder) Video(string unit = AdsSdk.TestRewardedUnitId)
    {
        var ad = Sdk.CreateVideo(unit);
        return (ad, new AdRecorder(Runtime, ad));
    }

    /// <summary>Creates a video and fetches it to the end (the next frame, at a load time of 0).</summary>
    public (VideoAd Ad, AdRecorder Recorder) Fetched(string unit = AdsSdk.TestRewardedUnitId)
    {
        var (ad, recorder) = Video(unit);
        ad.Fetch(new VideoRequest());
        Host.Step();
        return (ad, recorder);
    }

    public SceneObject Overlay => Runtime.Persistent.Find("AdOverlay");

    public void Dispose() => Runtime.Dispose();
}
