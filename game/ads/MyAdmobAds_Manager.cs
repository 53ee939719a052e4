using Coachline.Ads;
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.State;

namespace Coachline.Game.Ads;

/// <summary>
/// The game's one link to the ad SDK: starts it, keeps one rewarded video requested, shows it
/// when a video button asks and grants what the stored reward type names. Lives on an object
/// that outlives scene loads; a later copy of that object removes itself. Every handler runs on
/// the main thread, where the SDK raises its events.
/// </summary>
public class MyAdmobAds_Manager : Behaviour
{
    public static MyAdmobAds_Manager Instance;

    public bool enableTestMode;

    /// <summary>The account's live unit, from the settings; the scene cannot change it.</summary>
    public string rewardedVideoID { get; private set; }

    public VideoAd rewardedAd;
    public bool isInternet;
    public bool isAdInitialized;

    private AdsSdk _sdk;
    private bool _removed;

    public MyAdmobAds_Manager()
    {
        rewardedVideoID = Runtime.Current?.App.Settings.RewardedVideoUnitId ?? "";
    }

    public override void OnCreate()
    {
        App.SleepTimeout = AppServices.NeverSleep;
        if (Instance != null && Instance != this && Instance.Object is { IsDestroyed: false })
        {
            _removed = true;
            Destroy(Object);
            return;
        }
        Instance = this;
        _sdk = AdsSdk.Of(Object.Scene.Runtime);
        SceneLoader.SurviveLoads(Object);
    }

    public override void OnStart()
    {
        if (_removed) return;
        if (enableTestMode) rewardedVideoID = AdsSdk.TestRewardedUnitId;
        if (IsInternetConnection()) InitializeAds();
    }

    /// <summary>Callers store the reward type under "RewardedVideoType" first.</summary>
    public void ShowRewardBasedVideo()
    {
        if (!IsInternetConnection()) return;
        if (!isAdInitialized)
        {
            InitializeAds();
            return;
        }
        if (rewardedAd != null && rewardedAd.IsReady) rewardedAd.Play();
        else RequestRewardedVideo();
    }

    public bool IsInternetConnection()
    {
        isInternet = App.Reachability != NetworkReachability.NotReachable;
        return isInternet;
    }

    private void InitializeAds()
    {
        isAdInitialized = true;
        try
        {
            IntializationOfMediation();
            RequestRewardedVideo();
        }
        catch (Exception)
        {
            // The SDK not starting must never stop the game; a later show request asks for a video again.
        }
    }

    private void IntializationOfMediation()
    {
        // Test mode starts the SDK as its test application, so test videos come without an account.
        _sdk.Start(enableTestMode ? AdsSdk.TestAppId : App.Settings.AdAppId, HandleStartReport);
    }

    private void HandleStartReport(StartReport report)
    {
        foreach (var (name, network) in report.Networks)
        {
            switch (network.State)
            {
                case NetworkState.NotReady:
                    Log.Line("Adapter: " + name + " not ready.");
                    break;
                case NetworkState.Ready:
                    Log.Line("Adapter: " + name + " is initialized.");
                    break;
            }
        }
    }

    private void RequestRewardedVideo()
    {
        // Released so that a video still loading can no longer report in.
        rewardedAd?.Release();
        rewardedAd = _sdk.CreateVideo(rewardedVideoID);
        rewardedAd.Fetched += HandleRewardedAdLoaded;
        rewardedAd.FetchFailed += HandleRewardedAdFailedToLoad;
        rewardedAd.PlaybackStarted += HandleRewardedAdOpening;
        rewardedAd.PlaybackFailed += HandleRewardedAdFailedToShow;
        rewardedAd.RewardEarned += HandleUserEarnedReward;
        rewardedAd.PlaybackEnded += HandleRewardedAdClosed;
        rewardedAd.Fetch(new VideoRequest());
    }

    public void HandleRewardedAdLoaded(object sender, EventArgs args)
    {
        Log.Line("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(object sender, AdProblem args)
    {
        Log.Line("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
    }

    public void HandleRewardedAdOpening(object sender, EventArgs args)
    {
        Log.Line("HandleRewardedAdOpening event received");
    }

    public void HandleRewardedAdFailedToShow(object sender, AdProblem args)
    {
        Log.Line("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    }

    public void HandleUserEarnedReward(object sender, VideoReward args)
    {
        int type = Prefs.GetInt(PrefKeys.RewardedVideoType);
        switch (type)
        {
            case 0:
                Prefs.SetInt(PrefKeys.TotalCoins, Coins.Add(Prefs.GetInt(PrefKeys.TotalCoins), 200));
                break;
            case 2:
                MainMenuMannager.MainMenuInstance?.YesGamePlayLoadFunction();
                break;
            case 3:
                Prefs.SetInt(PrefKeys.TotalCoins, Coins.Double(Prefs.GetInt(PrefKeys.TotalCoins)));
                break;
        }
        Log.Line("HandleRewardedAdRewarded event received for ");
    }

    public void HandleRewardedAdClosed(object sender, EventArgs args)
    {
        Log.Line("HandleRewardedAdClosed event received");
    }
}
