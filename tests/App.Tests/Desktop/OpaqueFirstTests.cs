/*
 * Checks when an opaque disc may be drawn ahead of the shapes that came before it in paint order.
 * Each case records one earlier item in a fresh plan, through Cover or CoverShape, and then asks
 * CanGoFirst about the same disc. The answer must be no whenever the earlier item would wrongly
 * end up on top of the disc.
 */
namespace Coachline.App.Tests.Desktop;

public class OpaqueFirstTests
{
    private static readonly RectF Map = new(1062, 94, 200, 200);

    // What was drawn before a 200 px disc at Map, and whether the disc may still go out first.
    [Theory]
    [InlineData("nothing before it", true)]
    [InlineData("a translucent panel under it", false)]
    [InlineData("a panel that only touches its edge", true)]
    [InlineData("text over its corner", false)]
    [InlineData("a ring whose hole is its outline", true)]
    [InlineData("a ring reaching under its edge", false)]
    [InlineData("a ring whose hole has other segments", false)]
    [InlineData("a filled ring", false)]
    [InlineData("an opaque fill that went first", true)]
    [InlineData("an opaque fill that went first with an outline", false)]
    public void Opaque_fill_goes_first_only_over_nothing_that_would_end_up_on_top(string before, bool expected)
    {
        var plan = new OpaqueFirst();
        int seg = ShapeBuilder.SegmentsFor(100);
        // Map grown by 4 px on each side, so a ring between the two surrounds the disc without
        // covering it.
        var frame = new RectF(1058, 90, 208, 208);
        switch (before)
        {
            case "nothing before it": break;
            case "a translucent panel under it": plan.CoverShape(new RectF(1000, 50, 280, 300), true, false, default, 0, 0, false); break;
            // The panel starts at y = 294, exactly where Map ends (94 + 200); sharing an edge is
            // not overlap.
            case "a panel that only touches its edge": plan.CoverShape(new RectF(1000, 294, 280, 40), true, false, default, 0, 0, false); break;
            // This overlaps Map's box by 8 by 6 px, outside the disc's curve, and still counts:
            // the bounds decide.
            case "text over its corner": plan.Cover(new RectF(1050, 80, 20, 20)); break;
            case "a ring whose hole is its outline": plan.CoverShape(frame, false, true, Map, 100, seg, false); break;
            // The hole is 4 px smaller than the disc on each side, so the ring covers the disc's
            // rim.
            case "a ring reaching under its edge": plan.CoverShape(frame, false, true, new RectF(1066, 98, 192, 192), 96, seg, false); break;
            // One segment fewer puts the polygon's edges elsewhere, so ring and disc no longer
            // meet exactly.
            case "a ring whose hole has other segments": plan.CoverShape(frame, false, true, Map, 100, seg - 1, false); break;
            case "a filled ring": plan.CoverShape(frame, true, true, Map, 100, seg, false); break;
            case "an opaque fill that went first": plan.CoverShape(frame, true, false, default, 0, seg, true); break;
            // The fill went out early but its outline did not, so the outline would land over the
            // disc.
            case "an opaque fill that went first with an outline": plan.CoverShape(frame, true, true, Map, 100, seg, true); break;
            // A misspelt case name fails here instead of passing as "nothing before it".
            default: throw new ArgumentException(before);
        }
        Assert.Equal(expected, plan.CanGoFirst(Map, 100, seg));
    }
}
