/*
 * Builds the hidden job board and keeps the texts that the controller needs to describe the jobs.
 * Build lays out a header and a fixed set of rows, leaving the job texts empty, and the scene's
 * wiring then passes the arrays to the controller. The row number links everything: it indexes the
 * arrays and is what a row's button sends to the controller. Animate is called separately, once
 * the board exists, to register its entrance.
 */
using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Ui;
using Coachline.Game.View;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The job board: the city's name and four job rows (from, to, distance, time, pay) with their take-job buttons.</summary>
public sealed record JobBoardPanel(
    SceneObject Root,
    UiText CityName,
    UiText[] JobFromCityText,
    UiText[] JobToCityText,
    UiText[] JobDistanceText,
    UiText[] JobTimeText,
    UiText[] JobDollerText,
    SceneObject[] lvlbtn)
{
    /// <summary>
    /// Sizes all the per-row arrays and is the range of route numbers the buttons can send, 0 to 3.
    /// </summary>
    private const int Rows = 4;

    public static JobBoardPanel Build(SceneObject canvas, CanavasMannager controller, Func<Action, Action> click)
    {
        var root = UiKit.Group(canvas, nameof(CanavasMannager.AllRoutesPannel), UiPlace.Fill());
        var card = UiKit.Panel(root, "Card", UiPlace.Centre(1060, 470, 0, -40), UiTheme.PanelRaised);
        var cityName = UiKit.Text(card, nameof(CanavasMannager.CityName), "", UiPlace.Row(16, 48, 30), UiTheme.HeadingSize, UiTheme.Text, TextAlign.Left, bold: true);
        UiKit.Text(card, "JobBoardTitle", "Job board: pick where to take your passengers", UiPlace.Row(24, 36, 30), UiTheme.BodySize, UiTheme.TextMuted, TextAlign.Right);
        // Column left edges and widths, matched by index with the headings and used again by Cell,
        // so a heading and its values stay aligned.
        float[] x = { 30, 230, 430, 590, 760 };
        float[] w = { 190, 190, 150, 160, 110 };
        string[] heads = { "From", "To", "Distance", "Time", "Pay" };
        for (int k = 0; k < heads.Length; k++)
            UiKit.Text(card, "Head" + heads[k], heads[k], UiPlace.At(UiAnchor.TopLeft, x[k], 84, w[k], 30), 18, UiTheme.TextMuted, TextAlign.Left);

        var from = new UiText[Rows];
        var to = new UiText[Rows];
        var distance = new UiText[Rows];
        var time = new UiText[Rows];
        var pay = new UiText[Rows];
        var buttons = new SceneObject[Rows];
        var best = new UiText[Rows];
        for (int r = 0; r < Rows; r++)
        {
            // Rows are 70 high and 82 apart, which leaves a gap of 12. They start at 124, 206, 288
            // and 370, so the last ends at 440 inside the 470-high card.
            float y = 124 + r * 82;
            var row = UiKit.Panel(card, "JobRow" + r, UiPlace.At(UiAnchor.TopLeft, 16, y, 1028, 70), new Color(1, 1, 1, 0.05f), corner: 14, outline: false);
            // The strip is only a background; the texts and the button are children of the card,
            // not of the strip.
            row.Get<UiImage>().CatchesPointer = false;
            UiPlace Cell(int k) => UiPlace.At(UiAnchor.TopLeft, x[k], y + 18, w[k], 34);
            from[r] = UiKit.Text(card, nameof(CanavasMannager.JobFromCityText) + r, "", Cell(0), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            to[r] = UiKit.Text(card, nameof(CanavasMannager.JobToCityText) + r, "", Cell(1), UiTheme.BodySize, UiTheme.Text, TextAlign.Left, bold: true);
            best[r] = UiKit.Text(card, "BestRating" + r, "", UiPlace.At(UiAnchor.TopLeft, x[1], y + 48, 200, 20), 15, UiTheme.TextMuted, TextAlign.Left);
            distance[r] = UiKit.Text(card, nameof(CanavasMannager.JobDistanceText) + r, "", Cell(2), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            time[r] = UiKit.Text(card, nameof(CanavasMannager.JobTimeText) + r, "", Cell(3), UiTheme.BodySize, UiTheme.Text, TextAlign.Left);
            pay[r] = UiKit.Text(card, nameof(CanavasMannager.JobDollerText) + r, "", Cell(4), UiTheme.ButtonSize, UiTheme.Coin, TextAlign.Left, bold: true);
            // A copy per row is needed because the lambda captures the variable, not its value.
            // Capturing r itself would make all the buttons send 4, its value after the loop.
            int route = r;
            buttons[r] = UiKit.Button(card, nameof(CanavasMannager.lvlbtn) + r, "Take job", click(() => controller.SelectBtnFunction(route)),
                UiPlace.At(UiAnchor.TopLeft, 886, y + 8, 146, 54), ButtonStyle.Primary, 22, action: nameof(CanavasMannager.SelectBtnFunction));
        }
        // The rating labels are not part of the record; only this component receives them.
        root.Attach<BestRatingLabels>().Labels = best;
        root.IsActive = false;
        return new JobBoardPanel(root, cityName, from, to, distance, time, pay, buttons);
    }

    /// <summary>The board fades in while its card drops into place.</summary>
    public void Animate(AnimationController c)
    {
        var board = Root.Get<UiRect>();
        var card = Root.FindChild("Card").Get<UiRect>();
        // Read once, at registration, so the offset is measured from the laid-out place and does
        // not add up over frames or repeated openings. Offsets run from -60 at t = 0 through -30
        // at t = 0.5 to 0 at t = 1.
        var rest = card.Position;
        c.Entrance(AnimatorFlags.SelectJobPannel, 0.4f, t =>
        {
            board.Alpha = t;
            card.Position = rest + new System.Numerics.Vector2(0, -60f * (1 - t));
        });
    }
}
