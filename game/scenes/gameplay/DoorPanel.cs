/*
 * Builds the bottom panel for opening and closing the doors at the starting point and at the
 * finishing point. A local helper makes each button and wires it to its own controller method
 * through the click wrapper. The panel and its buttons are all returned inactive, so showing one
 * takes both Root and that button being activated.
 */
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The door panel: a hint line over four door buttons that share one place; one shows at a time.</summary>
public sealed record DoorPanel(
    SceneObject Root,
    UiText Hint,
    SceneObject StartingDoorOpenBtn,
    SceneObject StartingDoorCloseBtn,
    SceneObject EndPointDoorOpenBtn,
    SceneObject EndPointDoorCloseBtn)
{
    public static DoorPanel Build(SceneObject canvas, CanavasMannager controller, Func<Action, Action> click)
    {
        var root = UiKit.Panel(canvas, nameof(CanavasMannager.DoorPannel), UiPlace.At(UiAnchor.Bottom, 0, 24, 620, 150));
        var hint = UiKit.Text(root, "DoorHint", "", UiPlace.Row(14, 36, 20), UiTheme.BodySize, UiTheme.Text);
        var place = UiPlace.At(UiAnchor.Bottom, 0, 18, 320, UiTheme.ButtonHeight);
        // The object name and the action name differ: StartingDoorOpenBtn, for example, carries
        // the action StartingPointDoorOpenBtnFunction.
        SceneObject Door(string name, string label, Action handler, string handlerName)
        {
            var b = UiKit.Button(root, name, label, click(handler), place, ButtonStyle.Primary, action: handlerName);
            b.IsActive = false;
            return b;
        }
        var startOpen = Door(nameof(CanavasMannager.StartingDoorOpenBtn), "Open doors", controller.StartingPointDoorOpenBtnFunction, nameof(CanavasMannager.StartingPointDoorOpenBtnFunction));
        var startClose = Door(nameof(CanavasMannager.StartingDoorCloseBtn), "Close doors", controller.StartingPointDoorCloseBtnFunction, nameof(CanavasMannager.StartingPointDoorCloseBtnFunction));
        var endOpen = Door(nameof(CanavasMannager.EndPointDoorOpenBtn), "Open doors", controller.FinishingPointDoorOpenBtnFunction, nameof(CanavasMannager.FinishingPointDoorOpenBtnFunction));
        var endClose = Door(nameof(CanavasMannager.EndPointDoorCloseBtn), "Close doors", controller.FinishingPointDoorCloseBtnFunction, nameof(CanavasMannager.FinishingPointDoorCloseBtnFunction));
        root.IsActive = false;
        // The four buttons share one type, so swapping two arguments here would still compile and
        // would show the wrong button.
        return new DoorPanel(root, hint, startOpen, startClose, endOpen, endClose);
    }
}
