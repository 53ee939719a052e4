/*
 * Turns each benchmark's result record into a single line of space-separated key=value pairs after
 * a prefix naming the benchmark; the methods share only the culture and keep no state, so they can
 * be called in any order.
 */
using System.Globalization;
using Coachline.Desktop;
using Coachline.Engine;
using Coachline.Vehicle;

namespace Coachline.App.Bench;

/// <summary>The one-line reports the benchmarks print, in the invariant culture.</summary>
public static class BenchLines
{
    /// <summary>
    /// Passed to string.Create, which formats the numbers in the braces with it, so 16.7 never
    /// prints as 16,7 on a machine with another locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static string Engine(EngineBench.Result r) => string.Create(C,
        $"engine: objects={r.Objects} frame_us={r.FrameMicroseconds:0.0} alloc_bytes_per_frame={r.AllocatedBytesPerFrame}");

    /// <summary>
    /// Drift keeps four decimals so that a creep of 0.0004 m does not print as zero.
    /// </summary>
    public static string Vehicle(VehicleBench.Result r) => string.Create(C,
        $"vehicle: accel_0_50_s={r.Accel0To50Seconds:0.00} top_speed_kmh={r.TopSpeedKmh:0.0} brake_50_0_m={r.Brake50To0Metres:0.0} brake_50_0_rain_m={r.Brake50To0RainMetres:0.0} turn_radius_m={r.TurnRadiusMetres:0.0} rollover={(r.RolledOver ? "yes" : "no")} drift_60s_m={r.Drift60sMetres:0.0000} step_us={r.StepMicroseconds:0}");

    /// <summary>
    /// With zero frames the fixed text is returned and no other figure is read.
    /// </summary>
    public static string Frame(FrameBench.Result r) => r.Frames == 0 ? "frame: no window" : string.Create(C,
        $"frame: fps={r.Fps:F1} p50_ms={r.P50Ms:F2} p99_ms={r.P99Ms:F2} draw_calls={r.DrawCalls:F0} triangles={r.Triangles:F0} alloc_bytes_per_frame={r.AllocatedBytesPerFrame:F0} rss_mb={r.RssMb} update_ms={r.UpdateMs:F2} scene_ms={r.SceneMs:F2} ui_ms={r.UiMs:F2} swap_ms={r.SwapMs:F2} bare_fps={r.BareFps:F1} bare_p50_ms={r.BareP50Ms:F2} cost_vs_bare={r.CostRatio:F2} cpu_ms={r.CpuMs:F2} bare_cpu_ms={r.BareCpuMs:F2} cpu_vs_bare={r.CpuRatio:F2} main_cpu_ms={r.MainCpuMs:F2} bare_main_cpu_ms={r.BareMainCpuMs:F2}");
}
