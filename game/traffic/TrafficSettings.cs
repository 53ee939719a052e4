using Coachline.Engine;

namespace Coachline.Game.Traffic;

/// <summary>
/// Where the traffic's density and seed come from: the command line (--traffic, --seed) wins,
/// then the player's choice on the pause or settings panel (kept under a preference key of our
/// own), then the settings file ("traffic"), then normal traffic; the seed is the run's. Main thread.
/// </summary>
public static class TrafficSettings
{
    /// <summary>Preference key of the player's choice: the density's number plus one (0: never chosen).</summary>
    public const string DensityKey = "coachline.trafficDensity";

    /// <summary>Vehicles kept on the roads around the coach at each density.</summary>
    public static int VehiclesFor(TrafficDensity d) => d switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Light => 14,
        TrafficDensity.Heavy => 44,
        _ => 28,
    };

    /// <summary>Pedestrians walking in the towns around the coach at each density.</summary>
    public static int WalkersFor(TrafficDensity d) => d switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Light => 10,
        TrafficDensity.Heavy => 30,
        _ => 20,
    };

    /// <summary>The most vehicles any density keeps.</summary>
    public static int MaxVehicles => VehiclesFor(TrafficDensity.Heavy);

    /// <summary>The word the settings file and the command line use for a density.</summary>
    public static string Name(TrafficDensity d) => d.ToString().ToLowerInvariant();

    /// <summary>Reads a density's word ("off", "light", "normal", "heavy"; any case).</summary>
    public static bool TryParse(string text, out TrafficDensity density)
    {
        density = TrafficDensity.Normal;
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (TrafficDensity d in Enum.GetValues<TrafficDensity>())
            if (string.Equals(Name(d), text.Trim(), StringComparison.OrdinalIgnoreCase)) { density = d; return true; }
        return false;
    }

    /// <summary>The density to drive with now.</summary>
    public static TrafficDensity Current(Settings settings, PreferenceStore prefs)
    {
        if (settings != null && settings.TrafficFromCommandLine && TryParse(settings.Traffic, out var forced)) return forced;
        int chosen = prefs?.GetInt(DensityKey) ?? 0;
        if (chosen >= 1 && chosen <= 4) return (TrafficDensity)(chosen - 1);
        return settings != null && TryParse(settings.Traffic, out var d) ? d : TrafficDensity.Normal;
    }

    /// <summary>Keeps the player's choice.</summary>
    public static void Choose(PreferenceStore prefs, TrafficDensity d) => prefs?.SetInt(DensityKey, (int)d + 1);

    /// <summary>The density after this one, round from heavy to off.</summary>
    public static TrafficDensity After(TrafficDensity d) => (TrafficDensity)(((int)d + 1) % 4);

    /// <summary>The run's seed (--seed), else 1.</summary>
    public static int Seed(AppServices app) => app?.Seed ?? 1;
}
