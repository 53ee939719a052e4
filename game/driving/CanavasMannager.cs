/*
 * Runs a drive from scene start to failure, restart or exit. OnStart puts the stored coach on its
 * stored start point, and OnFrame then refreshes the money texts and polls the fuel level.
 * Buttons, stop zones and the seat trigger call the public methods directly. A panel has two
 * states that are set side by side: its object's activity through Show and Hide, and a flag on the
 * canvas animator through SetPanelFlag. Run state that other behaviours can read lives in the
 * static MyStaticMannager, so it has to be set anew for each run.
 */
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.State;
using Coachline.Vehicle;

namespace Coachline.Game.Driving;

/// <summary>
/// Controller of the driving scene, on the object "CanvasMannager": places the chosen coach, keeps
/// the HUD's coin and revenue texts current, watches the fuel tank, and owns the panels, the job
/// board, the doors, the arrival and the settings. Every field is a reference the scene fills in;
/// stored values are read from the preference store each time they are needed.
/// </summary>
public partial class CanavasMannager : Behaviour
{
    public SceneObject GamePlayPannel;
    public SceneObject GamePausePannel;
    public SceneObject GameFailPannel;
    public SceneObject GameClearPannel;
    public SceneObject AllRoutesPannel;
    public SceneObject DoorPannel;
    public SceneObject LoadingPannel;

    /// <summary>
    /// The job board activates the element at the chosen route's index, so each array must follow
    /// the route order in RouteTable. Route 2 of city 0 goes to city 3, which makes SwatRoutes[2]
    /// the road to Murree.
    /// </summary>
    public SceneObject[] SwatRoutes;
    public SceneObject[] PeshawarRoutes;
    public SceneObject[] LahoreRoutes;
    public SceneObject[] MurreeRoutes;
    public SceneObject[] IslamabadRoutes;

    public SceneObject SwatParkingStartingStop;
    public SceneObject PeshawarParkingStartingStop;
    public SceneObject LahoreParkingStartingStop;
    public SceneObject MurreeParkingStartingStop;
    public SceneObject IslamabadParkingStartingStop;

    public SceneObject SwatParkingFinalStop;
    public SceneObject PeshawarParkingFinalStop;
    public SceneObject LahoreParkingFinalStop;
    public SceneObject MurreeParkingFinalStop;
    public SceneObject IslamabadParkingFinalStop;

    public UiText[] TotalCoinsText;
    public UiText CityName;
    /// <summary>
    /// StoredIndex.Bus picks from this array, MyBusAnimator and MyBusDoorCameraPos alike, so the
    /// three must list the coaches in the same order. StopZone also reads this one to find the body
    /// it freezes.
    /// </summary>
    public SceneObject[] MyPlayer;
    public SceneObject[] MyPlayerIntailPos;

    /// <summary>
    /// One element per route in each column; FillColumn skips null elements and ignores those
    /// beyond the fourth.
    /// </summary>
    public UiText[] JobDollerText;
    public UiText[] JobFromCityText;
    public UiText[] JobToCityText;
    public UiText[] JobDistanceText;
    public UiText[] JobTimeText;

    public UiText DestenyCityText;
    public UiText PessangerTravelText;
    public UiText PessangerComfertText;
    public UiText TimeBonusText;
    public UiText JobMoneyText;
    public UiText TotalRevneuText;

    public FlagAnimator[] MyBusAnimator;
    public SceneObject[] MyBusDoorCameraPos;
    public MyGamePlayMusicMannager MyMusicMannager;
    public SceneObject MainCamera;
    public SceneObject DoorCamera;

    public SceneObject[] SwatPessagers;
    public SceneObject[] PeshwarPessangers;
    public SceneObject[] LahorePessangers;
    public SceneObject[] MureePessangers;
    public SceneObject[] IslamabadPessangers;

    public SceneObject StartingDoorOpenBtn;
    public SceneObject StartingDoorCloseBtn;
    public SceneObject EndPointDoorOpenBtn;
    public SceneObject EndPointDoorCloseBtn;

    public SceneObject[] SwatPassangerIntailPos;
    public SceneObject[] PeshawarPassangerIntailPos;
    public SceneObject[] LahorePassangerIntailPos;
    public SceneObject[] MurreePassangerIntailPos;
    public SceneObject[] IslamabadPassangerIntailPos;

    public SceneObject[] MyBusPessangerPos;

    public SceneObject SteeringBtn;
    public SceneObject UIBtn;
    public SceneObject TiltBtn;
    public SceneObject StartEnginBtn;
    public Texture EngineOn;
    public Texture EngineOff;
    public SceneObject Timmer;
    public UiSlider MyMusicSlider;
    public UiSlider MySoundSlider;
    public SoundSource MyAudioSource;
    public SoundSource HornAudioSource;
    public SceneObject[] lvlbtn;
    public FlagAnimator MyCanavasAnimator;

    public override void OnCreate()
    {
        // Delayed calls follow the game clock, so the run has to begin at the normal rate.
        GameTime.Rate = 1;
    }

    public override void OnStart()
    {
        GameTime.Rate = 1;

        var bus = StoredIndex.Bus(MyPlayer);
        var startPoint = StoredIndex.Pick(MyPlayerIntailPos, PrefKeys.PlayerIntailPos);
        // Without a start point the coach keeps its place in the scene, but it is still activated
        // below.
        if (bus != null && startPoint != null)
        {
            bus.Transform.Position = startPoint.Transform.Position;
            bus.Transform.Rotation = startPoint.Transform.Rotation;
        }
        // The other coaches stay as the scene holds them: inactive.
        bus?.IsActive = true;

        Find(DrivingObjectNames.EngineSoundIdle)?.IsActive = false;

        // Static values outlive a scene load. Pausing sets MyGameStart to false, so a restart from
        // the pause panel would otherwise begin with the run on hold.
        MyStaticMannager.MyGameStart = true;
        MyStaticMannager.Timmer = false;

        SetPanelFlag(AnimatorFlags.GamePlayPannel, true);
        SetPanelFlag(AnimatorFlags.PausePannel, false);
        SetPanelFlag(AnimatorFlags.GameOverPannel, false);
        SetPanelFlag(AnimatorFlags.CompletePannel, false);
        SetPanelFlag(AnimatorFlags.SelectJobPannel, false);
    }

    public override void OnFrame()
    {
        // Reading the store every frame lets coins written by other code show up without any
        // notification.
        string coins = _coinsText.For(Prefs.GetInt(PrefKeys.TotalCoins));
        if (TotalCoinsText != null)
            foreach (var text in TotalCoinsText)
                if (text != null) text.Text = coins;

        if (TotalRevneuText != null) TotalRevneuText.Text = _revenueText.For(Prefs.GetInt(PrefKeys.TotalRevenue));

        // No coach, or a coach without a vehicle controller, means no fuel watch.
        var vehicle = StoredIndex.Bus(MyPlayer)?.Get<VehicleController>();
        if (vehicle != null && vehicle.FuelLevel <= 0 && !IsShown(GameFailPannel)) GameOverFunction();
    }

    /// <summary>Starts the failure sequence; the fuel watch and the countdown both end a run through here.</summary>
    public void GameOverFunction()
    {
        Hide(GamePlayPannel);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, false);
        MyStaticMannager.Timmer = false;
        Hide(Timmer);
        // The 1.5 seconds are game time, so a pause during the wait does not hold the fail panel
        // back.
        Invoke(nameof(WAITFORGAMEOVER), 1.5f);
    }

    /// <summary>
    /// Second half of GameOverFunction, reached through its delayed call. Once the panel is
    /// visible, the check in OnFrame stops starting the sequence, although the tank is still empty.
    /// </summary>
    public void WAITFORGAMEOVER()
    {
        SetPanelFlag(AnimatorFlags.GameOverPannel, true);
        Show(GameFailPannel);
    }

    /// <summary>Holds the coach and the countdown; the game clock, and so every delayed call, keeps running.</summary>
    public void PauseBtnFunction()
    {
        // Physics goes on while paused, so the body itself has to be frozen to hold the coach.
        SetBusFrozen(true);
        MyStaticMannager.MyGameStart = false;
        Hide(GamePlayPannel);
        Show(GamePausePannel);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, false);
        SetPanelFlag(AnimatorFlags.PausePannel, true);
    }

    /// <summary>
    /// Undoes PauseBtnFunction step by step, so a step added to one needs its counterpart in the
    /// other. The thaw does not ask who froze the coach: a freeze set by a StopZone ends here too.
    /// </summary>
    public void ResumeBtnFunction()
    {
        SetBusFrozen(false);
        MyStaticMannager.MyGameStart = true;
        Show(GamePlayPannel);
        Hide(GamePausePannel);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, true);
        SetPanelFlag(AnimatorFlags.PausePannel, false);
    }

    public void MainMenuBtnFunction()
    {
        Show(LoadingPannel);
        SceneLoader.Load(SceneNames.MainMenu);
    }

    /// <summary>
    /// Resets nothing itself; the newly loaded scene does that in OnStart, from the coach and start
    /// point still in the store.
    /// </summary>
    public void RestartBtnFunction()
    {
        Show(LoadingPannel);
        SceneLoader.Load(SceneNames.GamePlay);
    }

    public void HronBtnFunction() => HornAudioSource?.Play();

    public void ChangeControllerBtnFunction(int s) => ControlSettings.ChangeController(s, UIBtn, TiltBtn, SteeringBtn);

    public void SoundSliderBtnFuntion() => ControlSettings.SoundSlider(MySoundSlider);

    public void MusicSliderBtnFunction() => ControlSettings.MusicSlider(MyMusicSlider, MyAudioSource);

    public void GetFreeCoinBtnFunction()
    {
        // Stored before the video is requested, so the type is in place whenever the video ends.
        // This button writes 0 and the reward-doubling one writes 3, which keeps the two requests
        // apart.
        Prefs.SetInt(PrefKeys.RewardedVideoType, 0);
        MyAdmobAds_Manager.Instance?.ShowRewardBasedVideo();
    }

    public void WatchVideoToDoubleRewardBtFunction()
    {
        Prefs.SetInt(PrefKeys.RewardedVideoType, 3);
        MyAdmobAds_Manager.Instance?.ShowRewardBasedVideo();
    }

    /// <summary>
    /// Reaches the animator only; callers switch the panel object separately with Show or Hide.
    /// </summary>
    private void SetPanelFlag(string flag, bool value) => MyCanavasAnimator?.SetFlag(flag, value);

    private void SetBusFrozen(bool frozen)
    {
        var body = StoredIndex.Bus(MyPlayer)?.Get<PhysicsBody>();
        if (body != null) body.IsFrozen = frozen;
    }

    private void SetDoorFlag(string flag, bool value) => StoredIndex.Bus(MyBusAnimator)?.SetFlag(flag, value);

    /// <summary>
    /// The anchor is the one of the stored coach. If there is none, the cameras still switch, but
    /// the door camera stays where it was.
    /// </summary>
    private void EnterDoorView() => DoorView.Enter(DoorCamera, StoredIndex.Bus(MyBusDoorCameraPos), MainCamera);

    private void LeaveDoorView() => DoorView.Leave(DoorCamera, MainCamera);

    /// <summary>
    /// Kept as fields because OnFrame uses both on every frame.
    /// </summary>
    private readonly NumberText _coinsText = new();
    private readonly NumberText _revenueText = new("$");

    /// <summary>
    /// The invariant culture keeps the text the same under every device language, with no group
    /// separators: 1200 becomes "$1200".
    /// </summary>
    private static string Dollars(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A reference the scene left empty is skipped, so callers need no null check; Hide does the
    /// same.
    /// </summary>
    private static void Show(SceneObject o) => o?.IsActive = true;

    private static void Hide(SceneObject o) => o?.IsActive = false;

    private static bool IsShown(SceneObject o) => o != null && o.IsActiveInTree;
}
