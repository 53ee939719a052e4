/*
 * Checks the layout arithmetic at two levels. The static UiLayout functions are called with plain
 * numbers: placing a rectangle in its parent, and sizing and scaling the canvas for a window. The
 * later tests build real object trees and read ComputeRect, which must combine the same rules
 * through the parents up to the canvas. Y grows downwards from the top-left corner throughout.
 */
namespace Coachline.Engine.Tests.Ui;

public class UiLayoutTests
{
    public static TheoryData<string, UiRect, RectF, RectF> Placements()
    {
        var full = new RectF(0, 0, 1280, 720);
        static UiRect R(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, float scale = 1) =>
            new() { AnchorMin = min, AnchorMax = max, Pivot = pivot, Position = pos, Size = size, Scale = scale };
        var c = new Vector2(0.5f, 0.5f);
        // With equal anchors, the pivot lands on the anchor point plus the position. For the
        // bottom-right case that is (1270, 710), less the size of 100 by 40, giving (1170, 670).
        // With anchors apart, the size is added to the span between them, so -20 on 1280 gives
        // 1260.
        return new TheoryData<string, UiRect, RectF, RectF>
        {
            { "centred default", new UiRect(), full, new RectF(590, 345, 100, 30) },
            { "top-left corner", R(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 50)), full, new RectF(10, 20, 200, 50) },
            { "bottom-right corner", R(Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40)), full, new RectF(1170, 670, 100, 40) },
            { "stretched with margins", R(Vector2.Zero, Vector2.One, c, Vector2.Zero, new(-20, -20)), full, new RectF(10, 10, 1260, 700) },
            { "top bar", R(Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80)), full, new RectF(0, 0, 1280, 80) },
            { "scaled about its pivot", R(c, c, c, Vector2.Zero, new(100, 30), 2), full, new RectF(540, 330, 200, 60) },
            { "inside an offset parent", new UiRect(), new RectF(100, 50, 400, 200), new RectF(250, 135, 100, 30) },
        };
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Place_honours_anchors_pivot_position_size_and_scale(string _, UiRect rect, RectF parent, RectF expected)
    {
        var got = UiLayout.Place(parent, rect);
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        Assert.Equal(expected.W, got.W, 3);
        Assert.Equal(expected.H, got.H, 3);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
    /// divided by it. For 800 by 600 that is 0.625 against 0.833, so the canvas is 1280 by 960 and
    /// grows in height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1.0)]
    [InlineData(1920, 1080, 1280, 720, 1.5)]
    [InlineData(1600, 720, 1600, 720, 1.0)]
    [InlineData(800, 600, 1280, 960, 0.625)]
    public void The_canvas_is_the_reference_grown_along_the_window_s_longer_side(float ww, float wh, float cw, float ch, double scale)
    {
        Assert.Equal(new Vector2(cw, ch), UiLayout.CanvasSizeFor(ww, wh));
        Assert.Equal(scale, UiLayout.ScaleFor(ww, wh), 5);
        var centre = UiLayout.WindowToCanvas(new Vector2(ww / 2, wh / 2), ww, wh);
        Assert.Equal(new Vector2(cw / 2, ch / 2), centre);
    }

    [Fact]
    public void A_panel_s_scale_and_alpha_carry_to_everything_inside_it()
    {
        using var game = new TestGame();
        var canvas = UiFixture.Canvas(game.Scene);
        var panel = game.Scene.Create("GameClearPannel", canvas.Object);
        var pr = panel.Attach<UiRect>().Fill();
        var button = UiFixture.Button(game.Scene, "NextBtnFunction", Vector2.Zero, panel);
        var br = button.Get<UiRect>();
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 0.5f);
        br.Position = new Vector2(100, 0);

        // The panel shrinks about its centre (640, 360), so the button's offset of 100 becomes 50
        // and its size 50 by 20. Its centre is then (690, 360), which puts the corner at (665,
        // 350).
        pr.Scale = 0.5f;
        pr.Alpha = 0.5f;
        var r = br.ComputeRect();

        Assert.Equal(new RectF(665, 350, 50, 20), r);
        Assert.Equal(0.5f, br.EffectiveAlpha);
    }

    [Fact]
    public void A_canvas_larger_than_the_reference_lays_out_against_its_own_size()
    {
        using var game = new TestGame();
        var canvas = UiFixture.Canvas(game.Scene);
        // 800 by 600 gives a canvas of 1280 by 960. A button pinned to its bottom-right corner
        // therefore starts at 1280 - 100 = 1180 and 960 - 40 = 920.
        canvas.Size = UiLayout.CanvasSizeFor(800, 600);
        var b = UiFixture.Button(game.Scene, "corner", Vector2.Zero);
        var r = b.Get<UiRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
        Assert.Equal(new RectF(1180, 920, 100, 40), r.ComputeRect());
    }
}
