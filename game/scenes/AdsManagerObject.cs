using Coachline.Engine;
using Coachline.Game.Ads;

namespace Coachline.Game.Scenes;

/// <summary>
/// The ad manager's object, present in both scenes: the first one created survives scene loads
/// and any later one removes itself. Test mode comes from the settings, and is on while no live
/// rewarded-video unit is set, so a fresh install still gets videos.
/// </summary>
public static class AdsManagerObject
{
    public const string Name = "MyAdmobAds_Manager";

    /// <summary>Creates the manager's top-level object. Call it last in a builder (main thread).</summary>
    public static MyAdmobAds_Manager Build(Scene s)
    {
        var ads = s.Create(Name).Attach<MyAdmobAds_Manager>();
        var settings = s.Runtime.App.Settings;
        ads.enableTestMode = settings.AdTestMode || string.IsNullOrWhiteSpace(settings.RewardedVideoUnitId);
        return ads;
    }
}
