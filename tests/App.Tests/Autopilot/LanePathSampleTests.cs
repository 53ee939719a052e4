namespace Coachline.App.Tests.Autopilot;

// Walking a path in rising steps gives exactly the points and directions looking each one up gives.
public class LanePathSampleTests
{
    [Theory]
    [InlineData(-5f, 3f)]     // from before the start
    [InlineData(0f, 0.37f)]   // several samples in one segment
    [InlineData(2.5f, 3f)]
    [InlineData(18f, 4f)]     // running past the end
    [InlineData(7f, 0f)]      // the same distance over and over
    public void Samples_in_rising_order_match_the_points_looked_up_one_by_one(float from, float step)
    {
        // A bend, a straight with points close together and a turn back: segments of many lengths.
        var path = LanePath.FromPolyline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, -6), new Vector3(0.2f, 0, -6.5f),
            new Vector3(4, 0, -9), new Vector3(9, 0, -9), new Vector3(9, 0, -2),
        }, spacing: 1.3f);
        int segment = -1;
        for (int k = 0; k < 16; k++)
        {
            float s = from + k * step;
            path.Sample(s, ref segment, out var point, out var direction);
            Assert.Equal(path.PointAt(s), point);
            Assert.Equal(path.DirectionAt(s), direction);
        }
    }
}
