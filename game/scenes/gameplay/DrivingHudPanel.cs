using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Game.World;
using static Coachline.Game.Scenes.Gameplay.HudParts;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving HUD: coins and last revenue, the countdown, the stop guidance strip, pause, view
/// and horn buttons, the minimap, the dashboard (speed, gear, fuel) and the fill bars of every zone.
/// </summary>
public sealed record DrivingHudPanel(
    SceneObject Root,
    UiText TotalCoinsText,
    UiText TotalRevneuText,
    SceneObject Timmer,
    UiText TimerText,
    SceneObject GuidancePanel,
    UiText GuidanceLabel,
    UiText GuidanceDistance,
    UiButton Pause,
    UiButton Horn,
    SceneObject CameraButton,
    UiImage Minimap,
    UiText SpeedText,
    UiText GearText,
    UiImage SpeedArc,
    UiImage FuelFill,
    SceneObject StartEnginBtn,
    Texture EngineOn,
    Texture EngineOff,
    SceneObject PetrolBar,
    SceneObject StopBar,
    SceneObject FinalStopBar,
    SceneObject[] StartZoneBars,
    SceneObject[] FinalZoneBars,
    UiImage TankBar,
    UiText TankLabel)
{
    public static DrivingHudPanel Build(SceneObject canvas, CanavasMannager controller, ChaseCamera chase, WorldLayout layout, Func<Action, Action> click)
    {
        var hud = UiKit.Group(canvas, nameof(CanavasMannager.GamePlayPannel), UiPlace.Fill());

        // The HUD is drawn every frame, so its panels go without outlines: fewer draw calls.
        var coins = UiKit.CoinBadge(hud, nameof(CanavasMannager.TotalCoinsText) + 0, UiPlace.At(UiAnchor.TopLeft, 20, 18, 200, 52));
        Plain(coins.Object.Transform.Parent.Object);
        var revenueBadge = UiKit.Panel(hud, "RevenueBadge", UiPlace.At(UiAnchor.TopLeft, 20, 78, 200, 40), corner: 20, outline: false);
        UiKit.Text(revenueBadge, "RevenueLabel", "Last job", UiPlace.Fill(16, 0, 0, 0), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        var revenue = UiKit.Text(revenueBadge, nameof(CanavasMannager.TotalRevneuText), "$0", UiPlace.Fill(0, 0, 16, 0), UiTheme.ButtonSize, UiTheme.Coin, TextAlign.Right, bold: true);

        var timmer = UiKit.Panel(hud, nameof(CanavasMannager.Timmer), UiPlace.At(UiAnchor.Top, 0, 14, 200, 70), corner: 18, outline: false);
        UiKit.Text(timmer, "TimeLeftLabel", "Time left", UiPlace.Row(4, 22), 18, UiTheme.TextMuted);
        var timerText = UiKit.Text(timmer, nameof(Driving.Timer.timertext), "0:0", UiPlace.Row(24, 42), 38, UiTheme.Text, bold: true);
        timmer.IsActive = false;

        var guidance = UiKit.Panel(hud, "StopGuidance", UiPlace.At(UiAnchor.Top, 0, 92, 470, 62), corner: 18, outline: false);
        var guidanceLabel = UiKit.Text(guidance, "GuidanceLabel", "", UiPlace.Row(4, 26), UiTheme.BodySize, UiTheme.Text);
        var guidanceDistance = UiKit.Text(guidance, "GuidanceDistance", "", UiPlace.Row(30, 30), 26, UiTheme.Accent, bold: true);

        var pause = Plain(UiKit.Button(hud, nameof(CanavasMannager.PauseBtnFunction), "II", click(controller.PauseBtnFunction), UiPlace.At(UiAnchor.TopRight, 18, 18, 64, 64), fontSize: 28));
        var camera = Plain(UiKit.Button(hud, nameof(ChaseCamera.ChangeCameraBtnFunction), "View", click(chase.ChangeCameraBtnFunction), UiPlace.At(UiAnchor.TopRight, 92, 18, 84, 64), fontSize: 22));
        var mapFrame = UiKit.Panel(hud, "MinimapFrame", UiPlace.At(UiAnchor.TopRight, 14, 90, 208, 208), corner: 104, outline: false);
        // The opaque map covers all of its frame but a rim: the frame is drawn as a ring whose inner
        // edge is the map's own outline, so nothing beneath the map is filled and blended for
        // nothing, and the map, over nothing drawn before it, can go out without blending.
        var frameImage = mapFrame.Get<UiImage>();
        frameImage.CatchesPointer = false;
        frameImage.OutlineColor = frameImage.Color;
        frameImage.OutlineWidth = 4;
        frameImage.Color = Color.Clear;
        var minimap = UiKit.Image(mapFrame, "Minimap", UiPlace.Fill(4), Color.White, corner: 100);
        var horn = Plain(UiKit.Button(hud, nameof(CanavasMannager.HronBtnFunction), "HORN", click(controller.HronBtnFunction), UiPlace.At(UiAnchor.Right, 28, 30, 100, 100), fontSize: 22));
        horn.Get<UiImage>().CornerRadius = 50;

        // The dashboard: speed on a dial, the gear, and the fuel gauge.
        var dash = UiKit.Panel(hud, "Dashboard", UiPlace.At(UiAnchor.Bottom, 0, 14, 400, 112), corner: 24, outline: false);
        UiKit.Image(dash, "SpeedDial", UiPlace.At(UiAnchor.Left, 10, 0, 96, 96), new Color(1, 1, 1, 0.12f), Ring(), corner: 0);
        var speedArc = UiKit.Image(dash, "SpeedArc", UiPlace.At(UiAnchor.Left, 10, 0, 96, 96), UiTheme.Accent, Ring(), corner: 0);
        speedArc.FillMethod = FillMethod.Radial;
        speedArc.FillAmount = 0;
        var speedText = UiKit.Text(dash, "SpeedText", "0", UiPlace.At(UiAnchor.Left, 10, -8, 96, 44), 36, UiTheme.Text, bold: true);
        UiKit.Text(dash, "SpeedUnit", "km/h", UiPlace.At(UiAnchor.Left, 10, 22, 96, 24), 16, UiTheme.TextMuted);
        var gearText = UiKit.Text(dash, "GearText", "Gear 1", UiPlace.At(UiAnchor.TopLeft, 124, 14, 260, 36), 28, UiTheme.Text, TextAlign.Left, bold: true);
        UiKit.Text(dash, "FuelLabel", "Fuel", UiPlace.At(UiAnchor.TopLeft, 124, 58, 60, 30), 20, UiTheme.TextMuted, TextAlign.Left);
        UiKit.Image(dash, "FuelTrack", UiPlace.At(UiAnchor.TopLeft, 184, 64, 170, 20), new Color(1, 1, 1, 0.14f), corner: 10);
        var fuelFill = UiKit.Image(dash, "FuelFill", UiPlace.At(UiAnchor.TopLeft, 184, 64, 170, 20), HudGauges.FuelColor, corner: 10);
        fuelFill.FillMethod = FillMethod.Horizontal;
        var engineOn = Lamp("engine-on", Color.Rgb(90, 230, 110));
        var engineOff = Lamp("engine-off", Color.Rgb(110, 110, 115));
        // A lamp that the engine is running (nothing switches it).
        var lamp = UiKit.Image(dash, nameof(CanavasMannager.StartEnginBtn), UiPlace.At(UiAnchor.TopLeft, 366, 66, 16, 16), Color.White, engineOn, corner: 8);

        // Fill bars share one place over the dashboard; only one fills at a time.
        var bars = UiKit.Group(hud, "Bars", UiPlace.At(UiAnchor.Bottom, 0, 150, 480, 40));
        var petrol = Bar(bars, DrivingObjectNames.PetrolBar, "Refuelling");
        var stop = Bar(bars, DrivingObjectNames.StopBar, "End point");
        var finalStop = Bar(bars, DrivingObjectNames.FinalStopBar, "Parking");
        // At a fuel station the tank itself is shown filling (see FillBarsView).
        var tank = Bar(bars, "RefuelTankBar", FillBarsView.RefuellingText).Get<UiImage>();
        tank.Color = HudGauges.FuelColor;
        tank.Object.Get<UiRect>().Alpha = 0f;
        int n = layout.Cities.Count;
        var startBars = new SceneObject[n];
        var finalBars = new SceneObject[n];
        for (int c = 0; c < n; c++)
        {
            var city = layout.Cities[c];
            startBars[c] = Bar(bars, city.Stem + "ParkingStartingStopBar", "Hold still: parking at " + city.ShownName + " stop");
            startBars[c].IsActive = false;
            finalBars[c] = Bar(bars, city.Stem + "ParkingFinalStopBar", "Hold still: arriving at " + city.ShownName);
            finalBars[c].IsActive = false;
        }

        return new DrivingHudPanel(hud, coins, revenue, timmer, timerText, guidance, guidanceLabel, guidanceDistance,
            pause.Get<UiButton>(), horn.Get<UiButton>(), camera, minimap, speedText, gearText, speedArc, fuelFill,
            lamp.Object, engineOn, engineOff, petrol, stop, finalStop, startBars, finalBars,
            tank, tank.Object.FindChild("Label").Get<UiText>());
    }

    /// <summary>The HUD fades in.</summary>
    public void Animate(AnimationController c)
    {
        var rect = Root.Get<UiRect>();
        c.Entrance(AnimatorFlags.GamePlayPannel, 0.35f, t => rect.Alpha = t);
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
