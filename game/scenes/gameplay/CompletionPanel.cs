/*
 * Lays out the job summary dialog and returns it hidden, together with the texts that receive the
 * figures. One table of captions and object names drives two passes: the first places the captions
 * on the left, the second places empty value texts on the right. Button handlers pass through the
 * click wrapper before they are attached.
 */
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The completion dialog: the arrival summary, the coin balance, next job and the two video offers.</summary>
public sealed record CompletionPanel(
    SceneObject Root,
    UiText DestenyCityText,
    UiText PessangerTravelText,
    UiText PessangerComfertText,
    UiText TimeBonusText,
    UiText JobMoneyText,
    UiText SummaryTotal,
    UiText TotalCoinsText)
{
    public static CompletionPanel Build(SceneObject canvas, CanavasMannager controller, Func<Action, Action> click)
    {
        var card = UiKit.Dialog(canvas, nameof(CanavasMannager.GameClearPannel), "Job complete", 660, 690);
        // The dialog call returns the inner card; its parent is kept as Root, so switching Root
        // off hides the card with it.
        var root = card.Transform.Parent.Object;
        (string Label, string Name)[] lines =
        {
            ("Destination", nameof(CanavasMannager.DestenyCityText)),
            ("Passenger travel", nameof(CanavasMannager.PessangerTravelText)),
            ("Passenger comfort", nameof(CanavasMannager.PessangerComfertText)),
            ("Time bonus", nameof(CanavasMannager.TimeBonusText)),
            ("Job pay", nameof(CanavasMannager.JobMoneyText)),
            ("Total", "SummaryTotal"),
            ("Coins", nameof(CanavasMannager.TotalCoinsText) + 1),
        };
        // Rows start at 88 and step by 44, so the seventh spans 352 to 390, just above the driving
        // record at 398. An eighth would overlap it.
        for (int k = 0; k < lines.Length; k++)
            UiKit.Text(card, "SummaryLabel" + k, lines[k].Label, UiPlace.At(UiAnchor.TopLeft, 60, 88 + k * 44, 300, 38), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Left);
        var values = new UiText[lines.Length];
        for (int k = 0; k < lines.Length; k++)
        {
            // Picks out the last two rows, Total and Coins; a row inserted before them moves this
            // limit.
            bool strong = k >= 5;
            values[k] = UiKit.Text(card, lines[k].Name, "", UiPlace.At(UiAnchor.TopRight, 60, 88 + k * 44, 260, 38), strong ? UiTheme.ButtonSize : UiTheme.BodySize,
                strong ? UiTheme.Coin : UiTheme.Text, TextAlign.Right, bold: strong);
        }
        UiKit.Button(card, nameof(CanavasMannager.NextBtnFunction), "Next job", click(controller.NextBtnFunction), UiPlace.At(UiAnchor.Top, 0, 460, 400, 60), ButtonStyle.Primary);
        UiKit.Button(card, nameof(CanavasMannager.WatchVideoToDoubleRewardBtFunction), "Double coins (video)", click(controller.WatchVideoToDoubleRewardBtFunction), UiPlace.At(UiAnchor.Top, 0, 532, 400, 56));
        UiKit.Button(card, nameof(CanavasMannager.GetFreeCoinBtnFunction), "200 free coins (video)", click(controller.GetFreeCoinBtnFunction), UiPlace.At(UiAnchor.Top, 0, 600, 400, 56));
        // The driving record of our own, under the arrival summary.
        UiKit.Text(card, "DrivingRecordText", "", UiPlace.At(UiAnchor.Top, 0, 398, 580, 56), 18f, UiTheme.TextMuted, wrap: true);
        root.IsActive = false;
        // Values are passed by row index and share one type, so reordering the table without
        // reordering these fields compiles but fills the wrong lines.
        return new CompletionPanel(root, values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
    }
}
