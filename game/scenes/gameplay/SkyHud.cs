using Coachline.Engine;
using Coachline.Game.State;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Game.World.Sky;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// What the driving HUD gains for day, night and the options: a headlight switch beside the
/// horn, the time and weather on the pause panel with a button to the options, and the options
/// dialog, whose changes reach the coaches' keys, the camera key, the shortcuts and the sky at
/// once. Scene building, main thread.
/// </summary>
public static class SkyHud
{
    public static void Build(GameplayHud hud, SkyView sky, CoachRig[] rigs, ChaseCamera chase, KeyboardShortcuts keys, WalkAroundView onFoot)
    {
        var fleet = rigs;
        var lights = UiKit.Button(hud.Hud.Root, "LightsBtnFunction", "LIGHTS", () =>
        {
            foreach (var r in fleet) if (r.Root.IsActiveInTree) r.Lights.ToggleHeadlights();
        }, UiPlace.At(UiAnchor.Right, 28, 116, 100, 56), fontSize: 20); // between the horn and the accelerator pedal
        keys.Lights = lights.Get<UiButton>();
        onFoot?.WheelOnly.Add(lights);

        var card = hud.Pause.Root.FindChild("Card") ?? hud.Pause.Root;
        var status = UiKit.Text(card, "SkyStatus", "", UiPlace.At(UiAnchor.TopRight, 30, 30, 220, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Right);
        var shown = card.Attach<SkyStatusText>();
        shown.Sky = sky;
        shown.Target = status;

        var options = OptionsPanel.Build(hud.Canvas);
        keys.Options = options;
        chase.Options = options;
        UiKit.Button(card, "OptionsBtn", "Options", options.Open, UiPlace.At(UiAnchor.TopLeft, 30, 24, 150, 48), fontSize: 20);
        void Apply(GameOptions o)
        {
            var driveKeys = o.DriveKeys();
            foreach (var r in rigs) r.Vehicle.Keys = driveKeys;
            chase.CameraKey = o.KeyFor(DriveAction.Camera);
            keys.ReadBindings(o);
            sky.ReadOptions(o);
            hud.Hud.Root.Get<HudGauges>()?.ReadUnits(o);
        }
        options.Changed = Apply;
        Apply(new GameOptions(hud.Canvas.Scene.Runtime.Prefs));
    }
}
