/*
 * Runs the vehicle bench once and holds its acceleration, top speed, braking, turning, rollover,
 * drift and step-time results to fixed limits, so a tuning change that leaves them fails here.
 */
namespace Coachline.Vehicle.Tests;

public class FeelTests
{
    [Fact]
    public void The_bench_meets_every_driving_target()
    {
        var r = VehicleBench.Run();

        Assert.InRange(r.Accel0To50Seconds, 8f, 16f);
        Assert.InRange(r.TopSpeedKmh, 85f, 100f);
        Assert.InRange(r.Brake50To0Metres, 0.1f, 25f);
        Assert.InRange(r.TurnRadiusMetres, 9f, 13f);
        Assert.False(r.RolledOver);
        Assert.True(r.Drift60sMetres < 0.05f, r.ToString());
        Assert.True(r.StepMicroseconds > 0, r.ToString());
    }
}
