namespace Coachline.Game.Tests.Traffic;

public class FlatBoundsTests
{
    // Whether a segment lies beyond the gap from a way's box, as the nearer of its two ends along
    // an axis tells it: the test each look-out makes before it works out any distance.
    private static bool ByNearerEnd(FlatBounds box, Vector3 a, Vector3 b, float gap) =>
        MathF.Min(a.X, b.X) - box.High.X > gap || box.Low.X - MathF.Max(a.X, b.X) > gap ||
        MathF.Min(a.Z, b.Z) - box.High.Y > gap || box.Low.Y - MathF.Max(a.Z, b.Z) > gap;

    private static bool PointByNearerEnd(Vector3 p, Vector3 a, Vector3 b, float margin) =>
        MathF.Min(a.X, b.X) - p.X > margin || p.X - MathF.Max(a.X, b.X) > margin ||
        MathF.Min(a.Z, b.Z) - p.Z > margin || p.Z - MathF.Max(a.Z, b.Z) > margin;

    // Both ends compared one by one give the same answer: ends exactly at the gap, on the box's
    // edge, signed zeros, far from the origin where rounding is coarse, and ends that are no number.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2700f, -1900f)]
    public void A_segment_is_far_from_a_box_exactly_when_its_nearer_end_is(float x0, float z0)
    {
        var o = new Vector3(x0, 0f, z0);
        var box = FlatBounds.Of(new[] { o, o + new Vector3(10f, 0f, 4f), o + new Vector3(3f, 2f, -6f) });
        var rng = new Random(2);
        var ends = new List<Vector3>
        {
            o + new Vector3(10f + 2.5f, 0f, 0f), o + new Vector3(-2.5f, 0f, 0f), o + new Vector3(5f, 0f, 4f + 2.5f),
            o + new Vector3(5f, 0f, -6f - 2.5f), o + new Vector3(10f, 0f, 4f), o, new Vector3(-0f, 0f, 0f), Vector3.Zero,
            new Vector3(float.NaN, 0f, 0f), new Vector3(0f, 0f, float.NaN),
        };
        for (int k = 0; k < 300; k++) ends.Add(o + new Vector3(rng.NextSingle() * 40f - 15f, 0f, rng.NextSingle() * 40f - 20f));
        foreach (float gap in new[] { 0f, 2.5f, 3.31f })
            foreach (var a in ends)
                foreach (var b in ends)
                {
                    Assert.True(ByNearerEnd(box, a, b, gap) == box.FarFrom(a, b, gap), $"{a} to {b}, gap {gap}");
                    // The same for a point beside a segment's box, as a point of the way ahead is
                    // tested against a vehicle: the box's corner, a point at the margin, an end.
                    foreach (var p in new[] { new Vector3(box.Low.X, 0f, box.High.Y), o + new Vector3(gap, 0f, -gap), a })
                        Assert.True(PointByNearerEnd(p, a, b, gap) == MathUtil.BesideFlatBox(p, a, b, gap), $"{p} beside {a} to {b}, margin {gap}");
                }
    }
}
