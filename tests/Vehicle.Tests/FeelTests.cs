namespace Coachline.Vehicle.Tests;

public class FeelTests
{
    [Fact]
    public void The_bench_line_meets_every_driving_target()
    {
        string line = VehicleBench.Run();
        Assert.StartsWith("vehicle: ", line);
        var values = line["vehicle: ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        float F(string key) => float.Parse(values[key], CultureInfo.InvariantCulture);

        Assert.InRange(F("accel_0_50_s"), 8f, 16f);
        Assert.InRange(F("top_speed_kmh"), 85f, 100f);
        Assert.InRange(F("brake_50_0_m"), 0.1f, 25f);
        Assert.InRange(F("turn_radius_m"), 9f, 13f);
        Assert.Equal("no", values["rollover"]);
        Assert.True(F("drift_60s_m") < 0.05f);
        Assert.True(values.ContainsKey("step_us"));
    }
}
