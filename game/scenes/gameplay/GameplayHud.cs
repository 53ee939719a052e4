using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Game.World;
using Coachline.Vehicle;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving scene's canvas: the HUD and the pause, failure, completion, job-board, door and
/// loading panels, with their buttons bound to the scene controller and each panel's entrance
/// keyed on the UI animator's flags. Scene building only; returns what the builder wires up.
/// </summary>
public sealed class GameplayHud
{
    public SceneObject Canvas;
    public FlagAnimator CanvasAnimator;
    public SceneObject GamePlayPannel, GamePausePannel, GameFailPannel, GameClearPannel, AllRoutesPannel, DoorPannel, LoadingPannel;
    public UiText[] TotalCoinsText = new UiText[2];
    public UiText TotalRevneuText;
    public SceneObject Timmer;
    public UiText TimerText;
    public UiText CityName;
    public UiText[] JobDollerText = new UiText[4], JobFromCityText = new UiText[4], JobToCityText = new UiText[4], JobDistanceText = new UiText[4], JobTimeText = new UiText[4];
    public SceneObject[] LevelButtons = new SceneObject[4];
    public UiText DestenyCityText, PessangerTravelText, PessangerComfertText, TimeBonusText, JobMoneyText, SummaryTotal;
    public SceneObject StartingDoorOpenBtn, StartingDoorCloseBtn, EndPointDoorOpenBtn, EndPointDoorCloseBtn;
    public UiText DoorHint;
    public SceneObject SteeringBtn, UIBtn, TiltBtn, StartEnginBtn;
    public Texture EngineOn, EngineOff;
    public UiSlider MusicSlider, SoundSlider;
    public SceneObject PetrolBar, StopBar, FinalStopBar;
    public SceneObject[] StartZoneBars, FinalZoneBars;
    public SceneObject GuidancePanel;
    public UiText GuidanceLabel, GuidanceDistance;
    public UiImage Minimap;
    public UiText SpeedText, GearText;
    public UiImage SpeedArc, FuelFill;
    public SceneObject CameraButton;

    private static readonly Color BarColor = Color.Rgb(255, 164, 28);

    public static GameplayHud Build(Scene s, CanavasMannager controller, MyGamePlayMusicMannager sounds, ChaseCamera chase, WorldLayout layout, float musicVolume)
    {
        var h = new GameplayHud();
        h.Canvas = UiKit.Canvas(s, "MyCanavasAnimator");
        h.CanvasAnimator = h.Canvas.Attach<FlagAnimator>();

        // Every button clicks before it acts.
        Action Click(Action a) => () => { sounds.OnClickSoundBtnFunction(); a(); };

        h.BuildHud(s, controller, chase, layout, Click);
        h.BuildJobBoard(controller, Click);
        h.BuildDoorPanel(controller, Click);
        h.BuildPause(controller, Click, musicVolume);
        h.BuildFailure(controller, Click);
        h.BuildCompletion(controller, Click);
        h.LoadingPannel = UiKit.Panel(h.Canvas, "LoadingPannel", UiPlace.Fill(), new Color(0.03f, 0.04f, 0.07f, 1f), corner: 0, outline: false);
        UiKit.Text(h.LoadingPannel, "LoadingText", "Loading...", UiPlace.Centre(600, 80), UiTheme.HeadingSize, bold: true);
        h.LoadingPannel.IsActive = false;
        h.Animate();
        return h;
    }

    private void BuildHud(Scene s, CanavasMannager controller, ChaseCamera chase, WorldLayout layout, Func<Action, Action> click)
    {
        var hud = UiKit.Group(Canvas, "GamePlayPannel", UiPlace.Fill());
        GamePlayPannel = hud;

        // The HUD is drawn every frame, so its panels go without outlines: fewer draw calls.
        TotalCoinsText[0] = UiKit.CoinBadge(hud, "TotalCoinsText0", UiPlace.At(UiAnchor.TopLeft, 20, 18, 200, 52));
        Plain(TotalCoinsText[0].Object.Transform.Parent.Object);
        var revenue = UiKit.Panel(hud, "RevenueBadge", UiPlace.At(UiAnchor.TopLeft, 20, 78, 200, 40), corner: 20, outline: false);
        UiKit.Text(revenue, "RevenueLabel", "Last job", UiPlace.Fill(16, 0, 0, 0), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        TotalRevneuText = UiKit.Text(revenue, "TotalRevneuText", "$0", UiPlace.Fill(0, 0, 16, 0), UiTheme.ButtonSize, UiTheme.Coin, TextAlign.Right, bold: true);

        Timmer = UiKit.Panel(hud, "Timmer", UiPlace.At(UiAnchor.Top, 0, 14, 200, 70), corner: 18, outline: false);
        UiKit.Text(Timmer, "TimeLeftLabel", "Time left", UiPlace.Row(4, 22), 18, UiTheme.TextMuted);
        TimerText = UiKit.Text(Timmer, "timertext", "0:0", UiPlace.Row(24, 42), 38, UiTheme.Text, bold: true);
        Timmer.IsActive = false;

        GuidancePanel = UiKit.Panel(hud, "StopGuidance", UiPlace.At(UiAnchor.Top, 0, 92, 470, 62), corner: 18, outline: false);
        GuidanceLabel = UiKit.Text(GuidancePanel, "GuidanceLabel", "", UiPlace.Row(4, 26), UiTheme.BodySize, UiTheme.Text);
        GuidanceDistance = UiKit.Text(GuidancePanel, "GuidanceDistance", "", UiPlace.Row(30, 30), 26, UiTheme.Accent, bold: true);

        Plain(UiKit.Button(hud, "PauseBtnFunction", "II", click(controller.PauseBtnFunction), UiPlace.At(UiAnchor.TopRight, 18, 18, 64, 64), fontSize: 28));
        CameraButton = Plain(UiKit.Button(hud, "ChangeCameraBtnFunction", "View", click(chase.ChangeCameraBtnFunction), UiPlace.At(UiAnchor.TopRight, 92, 18, 84, 64), fontSize: 22));
        var mapFrame = UiKit.Panel(hud, "MinimapFrame", UiPlace.At(UiAnchor.TopRight, 14, 90, 208, 208), corner: 104, outline: false);
        mapFrame.Get<UiImage>().RaycastTarget = false;
        Minimap = UiKit.Image(mapFrame, "Minimap", UiPlace.Fill(4), Color.White, corner: 100);
        var horn = Plain(UiKit.Button(hud, "HronBtnFunction", "HORN", click(controller.HronBtnFunction), UiPlace.At(UiAnchor.Right, 28, 30, 100, 100), fontSize: 22));
        horn.Get<UiImage>().CornerRadius = 50;

        // The dashboard: speed on a dial, the gear, and the fuel gauge.
        var dash = UiKit.Panel(hud, "Dashboard", UiPlace.At(UiAnchor.Bottom, 0, 14, 400, 112), corner: 24, outline: false);
        UiKit.Image(dash, "SpeedDial", UiPlace.At(UiAnchor.Left, 10, 0, 96, 96), new Color(1, 1, 1, 0.12f), Ring(), corner: 0);
        SpeedArc = UiKit.Image(dash, "SpeedArc", UiPlace.At(UiAnchor.Left, 10, 0, 96, 96), UiTheme.Accent, Ring(), corner: 0);
        SpeedArc.FillMethod = FillMethod.Radial;
        SpeedArc.FillAmount = 0;
        SpeedText = UiKit.Text(dash, "SpeedText", "0", UiPlace.At(UiAnchor.Left, 10, -8, 96, 44), 36, UiTheme.Text, bold: true);
        UiKit.Text(dash, "SpeedUnit", "km/h", UiPlace.At(UiAnchor.Left, 10, 22, 96, 24), 16, UiTheme.TextMuted);
        GearText = UiKit.Text(dash, "GearText", "Gear 1", UiPlace.At(UiAnchor.TopLeft, 124, 14, 260, 36), 28, UiTheme.Text, TextAlign.Left, bold: true);
        UiKit.Text(dash, "FuelLabel", "Fuel", UiPlace.At(UiAnchor.TopLeft, 124, 58, 60, 30), 20, UiTheme.TextMuted, TextAlign.Left);
        UiKit.Image(dash, "FuelTrack", UiPlace.At(UiAnchor.TopLeft, 184, 64, 170, 20), new Color(1, 1, 1, 0.14f), corner: 10);
        FuelFill = UiKit.Image(dash, "FuelFill", UiPlace.At(UiAnchor.TopLeft, 184, 64, 170, 20), HudGauges.FuelColor, corner: 10);
        FuelFill.FillMethod = FillMethod.Horizontal;
        EngineOn = Lamp("engine-on", Color.Rgb(90, 230, 110));
        EngineOff = Lamp("engine-off", Color.Rgb(110, 110, 115));
        // A lamp that the engine is running (nothing switches it).
        var lamp = UiKit.Image(dash, "StartEnginBtn", UiPlace.At(UiAnchor.TopLeft, 366, 66, 16, 16), Color.White, EngineOn, corner: 8);
        StartEnginBtn = lamp.Object;

        // Fill bars share one place over the dashboard; only one fills at a time.
        var bars = UiKit.Group(hud, "Bars", UiPlace.At(UiAnchor.Bottom, 0, 150, 480, 40));
        PetrolBar = Bar(bars, "PetrolBar", "Refuelling");
        StopBar = Bar(bars, "StopBar", "End point");
        FinalStopBar = Bar(bars, "FinalStopBar", "Parking");
        int n = layout.Cities.Count;
        StartZoneBars = new SceneObject[n];
        FinalZoneBars = new SceneObject[n];
        for (int c = 0; c < n; c++)
        {
            var city = layout.Cities[c];
            StartZoneBars[c] = Bar(bars, city.Stem + "ParkingStartingStopBar", "Hold still: parking at " + city.ShownName + " stop");
            StartZoneBars[c].IsActive = false;
            FinalZoneBars[c] = Bar(bars, city.Stem + "ParkingFinalStopBar", "Hold still: arriving at " + city.ShownName);
            FinalZoneBars[c].IsActive = false;
        }
    }

    private void BuildJobBoard(CanavasMannager controller, Func<Action, Action> click)
    {
        var root = UiKit.Group(Canvas, "AllRoutesPannel", UiPlace.Fill());
        AllRoutesPannel = root;
        var card = UiKit.Panel(root, "Card", UiPlace.Centre(1060, 470, 0, -40), UiTheme.PanelRaised);
        CityName = UiKit.Text(card, "CityName", "", UiPlace.Row(16, 48, 30), UiTheme.HeadingSize, UiTheme.Text, TextAlign.Left, bold: true);
        UiKit.Text(card, "JobBoardTitle", "Job board: pick where to take your passengers", UiPlace.Row(24, 36, 30), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Right);
        float[] x = { 30, 230, 430, 590, 760 };
        float[] w = { 190, 190, 150, 160, 110 };
        string[] heads = { "From", "To", "Distance", "Time", "Pay" };
        for (int k = 0; k < heads.Length; k++)
            UiKit.Text(card, "Head" + heads[k], heads[k], UiPlace.At(UiAnchor.TopLeft, x[k], 84, w[k], 30), 18, UiTheme.TextMuted, TextAlign.Left);
        for (int r = 0; r < 4; r++)
        {
            float y = 124 + r * 82;
            var row = UiKit.Panel(card, "JobRow" + r, UiPlace.At(UiAnchor.TopLeft, 16, y, 1028, 70), new Color(1, 1, 1, 0.05f), corner: 14, outline: false);
            row.Get<UiImage>().RaycastTarget = false;
            JobFromCityText[r] = UiKit.Text(card, "JobFromCityText" + r, "", UiPlace.At(UiAnchor.TopLeft, x[0], y + 18, w[0], 34), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            JobToCityText[r] = UiKit.Text(card, "JobToCityText" + r, "", UiPlace.At(UiAnchor.TopLeft, x[1], y + 18, w[1], 34), UiTheme.BodySize, UiTheme.Text, TextAlign.Left, bold: true);
            JobDistanceText[r] = UiKit.Text(card, "JobDistanceText" + r, "", UiPlace.At(UiAnchor.TopLeft, x[2], y + 18, w[2], 34), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            JobTimeText[r] = UiKit.Text(card, "JobTimeText" + r, "", UiPlace.At(UiAnchor.TopLeft, x[3], y + 18, w[3], 34), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            JobDollerText[r] = UiKit.Text(card, "JobDollerText" + r, "", UiPlace.At(UiAnchor.TopLeft, x[4], y + 18, w[4], 34), UiTheme.ButtonSize, UiTheme.Coin, TextAlign.Left, bold: true);
            int route = r;
            LevelButtons[r] = UiKit.Button(card, "lvlbtn" + r, "Take job", click(() => controller.SelectBtnFunction(route)),
                UiPlace.At(UiAnchor.TopLeft, 886, y + 8, 146, 54), ButtonStyle.Primary, 22, action: "SelectBtnFunction");
        }
        root.IsActive = false;
    }

    private void BuildDoorPanel(CanavasMannager controller, Func<Action, Action> click)
    {
        DoorPannel = UiKit.Panel(Canvas, "DoorPannel", UiPlace.At(UiAnchor.Bottom, 0, 24, 620, 150));
        DoorHint = UiKit.Text(DoorPannel, "DoorHint", "", UiPlace.Row(14, 36, 20), UiTheme.BodySize, UiTheme.Text);
        var place = UiPlace.At(UiAnchor.Bottom, 0, 18, 320, UiTheme.ButtonHeight);
        StartingDoorOpenBtn = UiKit.Button(DoorPannel, "StartingDoorOpenBtn", "Open doors", click(controller.StartingPointDoorOpenBtnFunction), place, ButtonStyle.Primary);
        StartingDoorCloseBtn = UiKit.Button(DoorPannel, "StartingDoorCloseBtn", "Close doors", click(controller.StartingPointDoorCloseBtnFunction), place, ButtonStyle.Primary);
        EndPointDoorOpenBtn = UiKit.Button(DoorPannel, "EndPointDoorOpenBtn", "Open doors", click(controller.FinishingPointDoorOpenBtnFunction), place, ButtonStyle.Primary);
        EndPointDoorCloseBtn = UiKit.Button(DoorPannel, "EndPointDoorCloseBtn", "Close doors", click(controller.FinishingPointDoorCloseBtnFunction), place, ButtonStyle.Primary);
        foreach (var b in new[] { StartingDoorOpenBtn, StartingDoorCloseBtn, EndPointDoorOpenBtn, EndPointDoorCloseBtn }) b.IsActive = false;
        DoorPannel.IsActive = false;
    }

    private void BuildPause(CanavasMannager controller, Func<Action, Action> click, float musicVolume)
    {
        var card = UiKit.Dialog(Canvas, "GamePausePannel", "Paused", 620, 670);
        GamePausePannel = card.Transform.Parent.Object;
        float bw = 400, y = 96;
        UiKit.Button(card, "ResumeBtnFunction", "Resume", click(controller.ResumeBtnFunction), UiPlace.At(UiAnchor.Top, 0, y, bw, 60), ButtonStyle.Primary);
        UiKit.Button(card, "RestartBtnFunction", "Restart", click(controller.RestartBtnFunction), UiPlace.At(UiAnchor.Top, 0, y + 72, bw, 60));
        UiKit.Button(card, "MainMenuBtnFunction", "Main menu", click(controller.MainMenuBtnFunction), UiPlace.At(UiAnchor.Top, 0, y + 144, bw, 60));
        UiKit.Text(card, "SoundLabel", "Sound", UiPlace.At(UiAnchor.TopLeft, 60, y + 232, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        SoundSlider = UiKit.Slider(card, "MySoundSlider", UiPlace.At(UiAnchor.TopLeft, 200, y + 236, 360, 30), AudioVolume.Listener, _ => controller.SoundSliderBtnFuntion());
        UiKit.Text(card, "MusicLabel", "Music", UiPlace.At(UiAnchor.TopLeft, 60, y + 282, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        MusicSlider = UiKit.Slider(card, "MyMusicSlider", UiPlace.At(UiAnchor.TopLeft, 200, y + 286, 360, 30), musicVolume, _ => controller.MusicSliderBtnFunction());
        UiKit.Text(card, "SteeringLabel", "Steering", UiPlace.At(UiAnchor.TopLeft, 60, y + 338, 300, 32), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        float sy = y + 378, sw = 160;
        UIBtn = UiKit.Button(card, "UIBtn", "Buttons", click(() => controller.ChangeControllerBtnFunction(0)), UiPlace.At(UiAnchor.TopLeft, 50, sy, sw, 56), ButtonStyle.Choice, 22, "ChangeControllerBtnFunction");
        TiltBtn = UiKit.Button(card, "TiltBtn", "Tilt", click(() => controller.ChangeControllerBtnFunction(1)), UiPlace.At(UiAnchor.TopLeft, 230, sy, sw, 56), ButtonStyle.Choice, 22, "ChangeControllerBtnFunction");
        SteeringBtn = UiKit.Button(card, "SteeringBtn", "Wheel", click(() => controller.ChangeControllerBtnFunction(2)), UiPlace.At(UiAnchor.TopLeft, 410, sy, sw, 56), ButtonStyle.Choice, 22, "ChangeControllerBtnFunction");
        // The scheme in force shows as chosen.
        int scheme = MobileControls.Scheme;
        UIBtn.Get<UiButton>().Interactable = scheme != 0;
        TiltBtn.Get<UiButton>().Interactable = scheme != 1;
        SteeringBtn.Get<UiButton>().Interactable = scheme != 2;
        TrafficRow(card, y + 450, click);
        GamePausePannel.IsActive = false;
    }

    // How busy the roads are: one button that steps through the densities.
    private static void TrafficRow(SceneObject card, float y, Func<Action, Action> click)
    {
        UiKit.Text(card, "TrafficLabel", "Traffic", UiPlace.At(UiAnchor.TopLeft, 60, y, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        TrafficDensityChooser chooser = null;
        var button = UiKit.Button(card, "TrafficBtn", "Normal", click(() => chooser?.Next()), UiPlace.At(UiAnchor.TopLeft, 200, y - 6, 240, 52), ButtonStyle.Choice, 22);
        chooser = button.Attach<TrafficDensityChooser>();
        chooser.Label = button.FindInTree<UiText>(includeInactive: true);
    }

    private void BuildFailure(CanavasMannager controller, Func<Action, Action> click)
    {
        var card = UiKit.Dialog(Canvas, "GameFailPannel", "Job failed", 560, 380);
        GameFailPannel = card.Transform.Parent.Object;
        UiKit.Text(card, "FailReason", "The tank ran dry or the time ran out.", UiPlace.Row(100, 60, 30), UiTheme.BodySize, UiTheme.TextMuted, wrap: true);
        UiKit.Button(card, "RestartBtnFunction", "Restart", click(controller.RestartBtnFunction), UiPlace.At(UiAnchor.Top, 0, 190, 360, 60), ButtonStyle.Primary);
        UiKit.Button(card, "MainMenuBtnFunction", "Main menu", click(controller.MainMenuBtnFunction), UiPlace.At(UiAnchor.Top, 0, 262, 360, 60));
        GameFailPannel.IsActive = false;
    }

    private void BuildCompletion(CanavasMannager controller, Func<Action, Action> click)
    {
        var card = UiKit.Dialog(Canvas, "GameClearPannel", "Job complete", 660, 640);
        GameClearPannel = card.Transform.Parent.Object;
        string[] labels = { "Destination", "Passenger travel", "Passenger comfort", "Time bonus", "Job pay", "Total", "Coins" };
        var values = new UiText[labels.Length];
        for (int k = 0; k < labels.Length; k++)
        {
            float y = 88 + k * 44;
            UiKit.Text(card, "SummaryLabel" + k, labels[k], UiPlace.At(UiAnchor.TopLeft, 60, y, 300, 38), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        }
        string[] names = { "DestenyCityText", "PessangerTravelText", "PessangerComfertText", "TimeBonusText", "JobMoneyText", "SummaryTotal", "TotalCoinsText1" };
        for (int k = 0; k < names.Length; k++)
        {
            float y = 88 + k * 44;
            bool strong = k >= 5;
            values[k] = UiKit.Text(card, names[k], "", UiPlace.At(UiAnchor.TopRight, 60, y, 260, 38), strong ? UiTheme.ButtonSize : UiTheme.BodySize,
                strong ? UiTheme.Coin : UiTheme.Text, TextAlign.Right, bold: strong);
        }
        DestenyCityText = values[0];
        PessangerTravelText = values[1];
        PessangerComfertText = values[2];
        TimeBonusText = values[3];
        JobMoneyText = values[4];
        SummaryTotal = values[5];
        TotalCoinsText[1] = values[6];
        UiKit.Button(card, "NextBtnFunction", "Next job", click(controller.NextBtnFunction), UiPlace.At(UiAnchor.Top, 0, 410, 400, 60), ButtonStyle.Primary);
        UiKit.Button(card, "WatchVideoToDoubleRewardBtFunction", "Double coins (video)", click(controller.WatchVideoToDoubleRewardBtFunction), UiPlace.At(UiAnchor.Top, 0, 482, 400, 56));
        UiKit.Button(card, "GetFreeCoinBtnFunction", "200 free coins (video)", click(controller.GetFreeCoinBtnFunction), UiPlace.At(UiAnchor.Top, 0, 550, 400, 56));
        GameClearPannel.IsActive = false;
    }

    // Panel entrances: the HUD fades in; dialogs fade and grow; the job board drops in.
    private void Animate()
    {
        var c = new AnimationController();
        var hud = GamePlayPannel.Get<UiRect>();
        c.Entrance(AnimatorFlags.GamePlayPannel, 0.35f, t => hud.Alpha = t);
        Dialog(c, AnimatorFlags.PausePannel, GamePausePannel);
        Dialog(c, AnimatorFlags.GameOverPannel, GameFailPannel);
        Dialog(c, AnimatorFlags.CompletePannel, GameClearPannel);
        var board = AllRoutesPannel.Get<UiRect>();
        var boardCard = AllRoutesPannel.FindChild("Card").Get<UiRect>();
        var rest = boardCard.Position;
        c.Entrance(AnimatorFlags.SelectJobPannel, 0.4f, t =>
        {
            board.Alpha = t;
            boardCard.Position = rest + new System.Numerics.Vector2(0, -60f * (1 - t));
        });
        CanvasAnimator.Controller = c;
    }

    private static void Dialog(AnimationController c, string flag, SceneObject panel)
    {
        var root = panel.Get<UiRect>();
        var card = panel.FindChild("Card").Get<UiRect>();
        c.Entrance(flag, 0.3f, t =>
        {
            root.Alpha = t;
            card.Scale = 0.86f + 0.14f * t;
        });
    }

    // The HUD's buttons and badges without the outline ring.
    private static SceneObject Plain(SceneObject o)
    {
        var img = o.Get<UiImage>();
        if (img != null) img.OutlineWidth = 0;
        return o;
    }

    // A fill bar: the object holds the one image whose fill shows the progress; a label rides on it.
    private static SceneObject Bar(SceneObject parent, string name, string label)
    {
        var img = UiKit.Image(parent, name, UiPlace.Fill(), BarColor, corner: 12);
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        img.OutlineColor = new Color(1, 1, 1, 0.85f);
        img.OutlineWidth = 2;
        UiKit.Text(img.Object, "Label", label, UiPlace.Fill(), 20, UiTheme.Text, bold: true, shadow: true);
        return img.Object;
    }

    // A thick ring for the speed dial; radial fill cuts it into an arc.
    private static Texture Ring() => Texture.FromFunction("dial", 96, 96, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp((0.5f - d) * 96, 0, 1) * Math.Clamp((d - 0.38f) * 96, 0, 1);
        return new Color(1, 1, 1, a);
    });

    private static Texture Lamp(string name, Color c) => Texture.FromFunction(name, 24, 24, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        return d < 0.45f ? Color.Lerp(c, Color.White, Math.Max(0, 0.25f - d)) : Color.Clear;
    });
}
