using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;
using static Coachline.Game.Scenes.Gameplay.HudParts;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The walk round the standing coach: the walker (a first-person <see cref="PlayerMove"/> on a
/// <see cref="WalkingCharacter"/>), the HUD's step-out and back-in button with its hint line, and
/// the <see cref="WalkAroundView"/> that joins them to the coaches, the camera and the key.
/// Scene building, main thread.
/// </summary>
public static class WalkAroundHud
{
    public const string WalkerName = "Walker";
    public const string HintName = "WalkAroundHint";

    /// <summary>Height of the walker's eyes above its feet (metres).</summary>
    public const float EyeHeight = 1.65f;

    /// <summary>
    /// The walker, inactive until the player steps out. Build it before the main camera: each
    /// frame it then walks before the camera looks through its eyes, so the view never lags a frame.
    /// </summary>
    public static PlayerMove Walker(Scene s)
    {
        var o = s.Create(WalkerName);
        var walker = o.Attach<PlayerMove>();
        // After the walker, so that each frame it sees where the walker's move took it.
        walker.charController = o.Attach<WalkingCharacter>();
        var eyes = s.Create("Camera", o);
        eyes.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        walker.cam = eyes.Transform;
        // A walking pace forward and back, a little quicker sideways with Shift, and a gentle look.
        walker.sensitivity = 1.5f;
        walker.strafingSpeed = 3.5f;
        walker.walkSpeed = 2.5f;
        walker.runSpeed = 5f;
        o.IsActive = false;
        return walker;
    }

    public static WalkAroundView Build(GameplayHud hud, PlayerMove walker, CoachRig[] rigs, CoachFleet fleet, ChaseCamera chase,
        KeyboardShortcuts keys, MyGamePlayMusicMannager sounds)
    {
        var view = hud.Canvas.Attach<WalkAroundView>();
        var button = Plain(UiKit.Button(hud.Hud.Root, nameof(WalkAroundView.WalkAroundBtnFunction), WalkAroundView.StepOutText, () =>
        {
            sounds.OnClickSoundBtnFunction();
            view.WalkAroundBtnFunction();
        }, UiPlace.At(UiAnchor.TopLeft, 20, 128, 200, 52), fontSize: 20));

        var box = UiKit.Panel(hud.Hud.Root, HintName, UiPlace.At(UiAnchor.Top, 0, 164, 640, 46), corner: 18, outline: false);
        var hint = box.Attach<NoticeToast>();
        hint.Text = UiKit.Text(box, "WalkAroundHintText", "", UiPlace.Fill(16, 0, 16, 0), UiTheme.BodySize, UiTheme.Accent, bold: true);
        hint.Seconds = 4f;
        box.IsActive = false;

        view.Fleet = fleet;
        view.Doors = rigs.Select(r => r.PassengerTarget.Transform).ToArray();
        view.Walker = walker;
        view.Camera = chase;
        view.Hud = hud.Hud.Root;
        view.Label = button.FindChild("Label").Get<UiText>();
        view.Hint = hint;
        view.WheelOnly.Add(hud.Hud.Horn.Object);

        keys.StepOut = button.Get<UiButton>();
        keys.OnFoot = view;
        return view;
    }
}
