/*
 * Answers the menu's button presses by switching panel objects, setting animator flags and writing
 * choices to Prefs. The way to a drive starts in the garage, where SelectTruckBtnFuntion opens the
 * level panel; SelectLevelsBtnFunction then stores the start point and PlayBtnFuntion offers a
 * video. Declining loads the driving scene in a routine, while accepting goes through the ad
 * manager, and YesGamePlayLoadFunction loads the scene once the reward is granted. Panels, coach
 * list, browse index and paint step are fields shared with the garage methods of this class.
 */
using System.Collections;
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.State;

namespace Coachline.Game.Menu;

/// <summary>
/// Controller of the menu scene: panels and their animator flags, the coin displays, the
/// start-point choice, the garage, the settings, the links and the two ways into the driving
/// scene. The player's choices leave the menu only through the preference store.
/// </summary>
public partial class MainMenuMannager : Behaviour
{

    public static MainMenuMannager MainMenuInstance;

    public SceneObject MainMenuPannel;
    public SceneObject GeragePannel;
    public SceneObject LevelPannel;
    public SceneObject ExitPannel;
    public SceneObject SettingPannel;
    public SceneObject StartWatchVideoPannel;
    /// <summary>
    /// Index into BikeArray of the coach on show in the garage. The preference PrefKeys.BikeNumber
    /// is a separate value and changes only when a choice is stored or reset.
    /// </summary>
    public int BikeNumber;
    public SceneObject[] BikeArray;
    public SceneObject BikeInitailPos;
    public SceneObject CurrentBike;
    public SceneObject BuyBtn;
    public SceneObject BusPrice;
    public SceneObject SelectBtn;
    public UiText PriceText;
    /// <summary>
    /// Text displays for the balance, not the balance itself, which is stored under
    /// PrefKeys.TotalCoins.
    /// </summary>
    public UiText[] TotalCoins;
    public SceneObject[] Locked;
    public SceneObject[] lvlbtn;
    public SceneObject LoadingImage;
    public SceneObject SteeringBtn;
    public SceneObject UIBtn;
    public SceneObject TiltBtn;
    public UiSlider MyMusicSlider;
    public UiSlider MySoundSlider;
    public SceneObject[] LevelBtn;
    public SceneObject FinalPlayBtn;
    public SoundSource MyAudioSource;
    public Texture[] BusNumberOneTexture;
    public Texture[] BusNumberTwoTexture;
    public Texture[] BusNumberThreeTexture;
    public Texture[] BusNumberFourTexture;
    public Texture[] BusNumberFiveTexture;
    public Material[] BusNumberOneMaterial;
    public Material[] BusNumberTwoMaterial;
    public Material[] BusNumberThreeMaterial;
    public Material[] BusNumberFourMaterial;
    public Material[] BusNumberFiveMaterial;
    /// <summary>
    /// Next index into the garage's PaintSteps; it is kept in this field only and not written to
    /// Prefs.
    /// </summary>
    public int press;
    public FlagAnimator MyAnimator;

    private const int CoinDisplayCount = 3;
    /// <summary>
    /// Bounds both the start-point index that is accepted and the number of buttons
    /// SelectLevelsBtnFunction changes.
    /// </summary>
    private const int StartPointCount = 4;

    private SceneLoadHandle _loading;
    /// <summary>
    /// Must agree with _coinsText at the start: CoinsText formats only on a change, so a balance of
    /// 0 is shown from the initial "0".
    /// </summary>
    private int _coinsShown;
    private string _coinsText = "0";

    /// <summary>How far the background load of the driving scene has got, 0 to 1; 0 before it starts.</summary>
    public float LoadProgress => _loading?.Progress ?? 0f;

    /// <summary>
    /// Sets animator flags only; which panel objects are active stays as the scene has it. The time
    /// rate is put to 1 whatever it was before.
    /// </summary>
    public override void OnStart()
    {
        MainMenuInstance = this;
        GameTime.Rate = 1.0f;
        Flag(MenuFlags.GeragePannel, false);
        Flag(MenuFlags.LevelPannel, false);
        Flag(MenuFlags.SettingPannel, false);
        Flag(MenuFlags.ExitPannel, false);
        Flag(MenuFlags.WatchVideoPannel, false);
        Flag(MenuFlags.MainMenuPannel, true);
    }

    /// <summary>
    /// Reads the stored balance each frame, so a purchase in the garage reaches the displays
    /// without any call from BuyBtnFunction.
    /// </summary>
    public override void OnFrame()
    {
        if (TotalCoins == null) return;
        // The balance shows in three places; entries the scene lists after them keep what the scene gave them.
        int count = Math.Min(CoinDisplayCount, TotalCoins.Length);
        for (int i = 0; i < count; i++)
        {
            var text = TotalCoins[i];
            if (text != null) text.Text = CoinsText(Prefs.GetInt(PrefKeys.TotalCoins));
        }
    }

    /// <summary>
    /// The argument names the panel being left: 0 exit, 1 settings, 3 garage, 4 level. Any other
    /// number, 2 included, does nothing.
    /// </summary>
    public void BackForAllBtn(int backnum)
    {
        switch (backnum)
        {
            case 0:
                Hide(ExitPannel);
                Show(MainMenuPannel);
                Flag(MenuFlags.ExitPannel, false);
                Flag(MenuFlags.MainMenuPannel, true);
                break;
            case 1:
                Hide(SettingPannel);
                Show(MainMenuPannel);
                Flag(MenuFlags.SettingPannel, false);
                Flag(MenuFlags.MainMenuPannel, true);
                break;
            case 3:
                // Backing out of the garage drops the coach choice to 0, whereas backing out of
                // the level panel in case 4 keeps it.
                Prefs.SetInt(PrefKeys.BikeNumber, 0);
                Prefs.SetInt(PrefKeys.BikeValue, 0);
                Show(MainMenuPannel);
                Hide(GeragePannel);
                disable_all();
                Flag(MenuFlags.GeragePannel, false);
                Flag(MenuFlags.MainMenuPannel, true);
                break;
            case 4:
                Hide(LevelPannel);
                Show(MainMenuPannel);
                Flag(MenuFlags.LevelPannel, false);
                Flag(MenuFlags.MainMenuPannel, true);
                break;
        }
    }

    /// <summary>
    /// Lowers the level panel's flag but leaves its object active. The player's answer then arrives
    /// through PlayNoBtnFunction or YesWatchVideoBtnFunction.
    /// </summary>
    public void PlayBtnFuntion()
    {
        Show(StartWatchVideoPannel);
        Flag(MenuFlags.LevelPannel, false);
        Flag(MenuFlags.WatchVideoPannel, true);
    }

    public void PlayNoBtnFunction()
    {
        Show(LoadingImage);
        StartRoutine(LoadYourAsyncScene());
    }

    public void YesWatchVideoBtnFunction()
    {
        // The type is stored before the video is requested, so it is in place when a reward
        // arrives: 2 here, 0 in Earn200DolloarFree. Without an ad manager only the preference
        // changes.
        Prefs.SetInt(PrefKeys.RewardedVideoType, 2);
        MyAdmobAds_Manager.Instance?.ShowRewardBasedVideo();
    }

    /// <summary>Called by the ad manager when the watch-video reward is granted.</summary>
    public void YesGamePlayLoadFunction()
    {
        Show(LoadingImage);
        // This load does not set _loading, so LoadProgress does not follow it.
        SceneLoader.Load(SceneNames.GamePlay);
    }

    /// <summary>
    /// The main panel's object stays active and only its flag drops, unlike in GerageBtnFuntion,
    /// which hides the object too.
    /// </summary>
    public void SettingBtn()
    {
        Show(SettingPannel);
        Flag(MenuFlags.GeragePannel, false);
        Flag(MenuFlags.SettingPannel, true);
        Flag(MenuFlags.MainMenuPannel, false);
    }

    public void ExitBtnFuntion()
    {
        Show(ExitPannel);
        Flag(MenuFlags.ExitPannel, true);
        Flag(MenuFlags.MainMenuPannel, false);
    }

    public void YesBtnFunctoin()
    {
        App.Quit();
    }

    public void Earn200DolloarFree()
    {
        Prefs.SetInt(PrefKeys.RewardedVideoType, 0);
        MyAdmobAds_Manager.Instance?.ShowRewardBasedVideo();
    }

    /// <summary>
    /// An index outside 0 to 3 is ignored and nothing is stored. The chosen button is disabled and
    /// the others enabled, which marks the choice: index 2 leaves buttons 0, 1 and 3 clickable.
    /// </summary>
    public void SelectLevelsBtnFunction(int SelectLevel)
    {
        if (SelectLevel is < 0 or >= StartPointCount) return;
        if (LevelBtn != null)
        {
            // Only the four start-point buttons change; later entries of the list keep their state.
            int count = Math.Min(StartPointCount, LevelBtn.Length);
            for (int i = 0; i < count; i++) SetInteractable(LevelBtn[i], i != SelectLevel);
        }
        // Play is enabled only here in this class, once a start point has been picked.
        SetInteractable(FinalPlayBtn, true);
        Prefs.SetInt(PrefKeys.PlayerIntailPos, SelectLevel);
    }

    public void MoreAppsBtnFuntion() => OpenPage(App.Settings.MoreAppsUrl, "No address set for the list of other apps");

    public void DownloadBtnFunction() => OpenPage(App.Settings.DownloadUrl, "No address set for the download page");

    public void PrivaceyBtnFunction() => OpenPage(App.Settings.PrivacyUrl, "No address set for the privacy page");

    public void SoundSliderBtnFuntion() => ControlSettings.SoundSlider(MySoundSlider);

    public void MusicSliderBtnFunction() => ControlSettings.MusicSlider(MyMusicSlider, MyAudioSource);

    public void ChangeControllerBtnFunction(int s) => ControlSettings.ChangeController(s, UIBtn, TiltBtn, SteeringBtn);

    /// <summary>
    /// Keeps the handle in _loading so LoadProgress can report it, then resumes once a frame until
    /// the load is done.
    /// </summary>
    private IEnumerator LoadYourAsyncScene()
    {
        _loading = SceneLoader.LoadInBackground(SceneNames.GamePlay);
        while (!_loading.IsDone) yield return null;
    }

    /// <summary>
    /// A null or blank address is logged and nothing opens; otherwise surrounding spaces are
    /// trimmed off first.
    /// </summary>
    private static void OpenPage(string address, string missingLine)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Line(missingLine);
            return;
        }
        App.OpenUrl(address.Trim());
    }

    // The balance rarely changes, so its text is formatted only when it does.
    private string CoinsText(int coins)
    {
        if (coins != _coinsShown)
        {
            _coinsShown = coins;
            _coinsText = coins.ToString(CultureInfo.InvariantCulture);
        }
        return _coinsText;
    }

    /// <summary>
    /// Without an animator the call does nothing, so panels still switch through Show and Hide.
    /// </summary>
    private void Flag(string name, bool value) => MyAnimator?.SetFlag(name, value);

    /// <summary>
    /// A panel the scene has not wired up is skipped, so callers need no null check; Hide works the
    /// same way.
    /// </summary>
    private static void Show(SceneObject panel) => panel?.IsActive = true;

    private static void Hide(SceneObject panel) => panel?.IsActive = false;

    /// <summary>
    /// Does nothing when the object is null or carries no UiButton, so gaps in LevelBtn are passed
    /// over.
    /// </summary>
    private static void SetInteractable(SceneObject buttonObject, bool value)
    {
        var button = buttonObject?.Get<UiButton>();
        if (button != null) button.Interactable = value;
    }
}
