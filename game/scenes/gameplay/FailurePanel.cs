/*
 * Builds the job-failed dialog, hidden, and returns its root and reason text so that the scene's
 * wiring can show the dialog and reword it. Both buttons run a controller method through the click
 * wrapper passed in.
 */
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The failure dialog: why the job failed, restart and main menu.</summary>
public sealed record FailurePanel(SceneObject Root, UiText Reason)
{
    public static FailurePanel Build(SceneObject canvas, CanavasMannager controller, Func<Action, Action> click)
    {
        var card = UiKit.Dialog(canvas, nameof(CanavasMannager.GameFailPannel), "Job failed", 560, 380);
        // The dialog helper returns the card, so the card's parent is the object to show, hide and
        // animate.
        var root = card.Transform.Parent.Object;
        var reason = UiKit.Text(card, "FailReason", "The tank ran dry or the time ran out.", UiPlace.Row(100, 60, 30), UiTheme.BodySize, UiTheme.TextMuted, wrap: true);
        UiKit.Button(card, nameof(CanavasMannager.RestartBtnFunction), "Restart", click(controller.RestartBtnFunction), UiPlace.At(UiAnchor.Top, 0, 190, 360, 60), ButtonStyle.Primary);
        UiKit.Button(card, nameof(CanavasMannager.MainMenuBtnFunction), "Main menu", click(controller.MainMenuBtnFunction), UiPlace.At(UiAnchor.Top, 0, 262, 360, 60));
        root.IsActive = false;
        return new FailurePanel(root, reason);
    }
}
