/*
 * Builds the hidden pause dialog and returns the controls that other code needs to reach. Its
 * buttons call the controller through the click wrapper, while the sliders call it directly and so
 * make no click. The steering buttons show the current scheme by disabling its button, and the
 * traffic button works through its own chooser component instead of the controller.
 */
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Vehicle;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The pause dialog: resume, restart, main menu, the two volume sliders and the three steering-scheme buttons.</summary>
public sealed record PausePanel(
    SceneObject Root,
    UiButton Resume,
    UiSlider MySoundSlider,
    UiSlider MyMusicSlider,
    SceneObject UIBtn,
    SceneObject TiltBtn,
    SceneObject SteeringBtn)
{
    public static PausePanel Build(SceneObject canvas, CanavasMannager controller, Func<Action, Action> click, float musicVolume, int scheme)
    {
        var card = UiKit.Dialog(canvas, nameof(CanavasMannager.GamePausePannel), "Paused", 620, 670);
        var root = card.Transform.Parent.Object;
        // Positions below are offsets from this y, so the whole stack moves with it: the three
        // main buttons sit at 96, 168 and 240.
        float bw = 400, y = 96;
        var resume = UiKit.Button(card, nameof(CanavasMannager.ResumeBtnFunction), "Resume", click(controller.ResumeBtnFunction), UiPlace.At(UiAnchor.Top, 0, y, bw, 60), ButtonStyle.Primary);
        UiKit.Button(card, nameof(CanavasMannager.RestartBtnFunction), "Restart", click(controller.RestartBtnFunction), UiPlace.At(UiAnchor.Top, 0, y + 72, bw, 60));
        UiKit.Button(card, nameof(CanavasMannager.MainMenuBtnFunction), "Main menu", click(controller.MainMenuBtnFunction), UiPlace.At(UiAnchor.Top, 0, y + 144, bw, 60));
        UiKit.Text(card, "SoundLabel", "Sound", UiPlace.At(UiAnchor.TopLeft, 60, y + 232, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        // Starts at the current listener volume. The callback ignores the value it is given and
        // only notifies the controller, which receives the slider itself through the scene's
        // wiring.
        var sound = UiKit.Slider(card, nameof(CanavasMannager.MySoundSlider), UiPlace.At(UiAnchor.TopLeft, 200, y + 236, 360, 30), AudioVolume.Listener, _ => controller.SoundSliderBtnFuntion());
        UiKit.Text(card, "MusicLabel", "Music", UiPlace.At(UiAnchor.TopLeft, 60, y + 282, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        var music = UiKit.Slider(card, nameof(CanavasMannager.MyMusicSlider), UiPlace.At(UiAnchor.TopLeft, 200, y + 286, 360, 30), musicVolume, _ => controller.MusicSliderBtnFunction());
        UiKit.Text(card, "SteeringLabel", "Steering", UiPlace.At(UiAnchor.TopLeft, 60, y + 338, 300, 32), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        // Three buttons 160 wide at 50, 230 and 410 leave gaps of 20 and end at 570, a margin of
        // 50 on both sides of the 620-wide card.
        float sy = y + 378, sw = 160;
        // The scheme number is a parameter, so each button's lambda keeps its own value.
        SceneObject Scheme(string name, string label, int s, float x) =>
            UiKit.Button(card, name, label, click(() => controller.ChangeControllerBtnFunction(s)), UiPlace.At(UiAnchor.TopLeft, x, sy, sw, 56),
                ButtonStyle.Choice, 22, nameof(CanavasMannager.ChangeControllerBtnFunction));
        var ui = Scheme(nameof(CanavasMannager.UIBtn), "Buttons", MobileControls.Buttons, 50);
        var tilt = Scheme(nameof(CanavasMannager.TiltBtn), "Tilt", MobileControls.Tilt, 230);
        var wheel = Scheme(nameof(CanavasMannager.SteeringBtn), "Wheel", MobileControls.SteeringWheel, 410);
        // The scheme in force shows as chosen.
        ui.Get<UiButton>().Interactable = scheme != MobileControls.Buttons;
        // Only the button of the current scheme is disabled; a scheme matching none of the three
        // would leave them all enabled.
        tilt.Get<UiButton>().Interactable = scheme != MobileControls.Tilt;
        wheel.Get<UiButton>().Interactable = scheme != MobileControls.SteeringWheel;
        TrafficRow(card, y + 450, click);
        root.IsActive = false;
        return new PausePanel(root, resume.Get<UiButton>(), sound, music, ui, tilt, wheel);
    }

    // How busy the roads are: one button that steps through the densities.
    private static void TrafficRow(SceneObject card, float y, Func<Action, Action> click)
    {
        UiKit.Text(card, "TrafficLabel", "Traffic", UiPlace.At(UiAnchor.TopLeft, 60, y, 140, 36), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        // Button and chooser need each other: the click handler calls the chooser, which can be
        // attached only once the button exists. The lambda captures this variable and sees the
        // later assignment, and a click before that does nothing.
        TrafficDensityChooser chooser = null;
        var button = UiKit.Button(card, "TrafficBtn", "Normal", click(() => chooser?.Next()), UiPlace.At(UiAnchor.TopLeft, 200, y - 6, 240, 52), ButtonStyle.Choice, 22);
        chooser = button.Attach<TrafficDensityChooser>();
        // The chooser gets the button's own text, which reads "Normal" to begin with.
        chooser.Label = button.FindInTree<UiText>(includeInactive: true);
    }
}
