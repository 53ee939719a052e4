using System.Text.Json;
using System.Text.Json.Serialization;

namespace Coachline.Engine;

/// <summary>
/// Settings read from a JSON file at start-up (--settings PATH): ad account identifiers, the
/// three external page addresses, test mode and the offline switch. Read-only after start-up.
/// </summary>
public sealed class Settings
{
    [JsonPropertyName("adAppId")] public string AdAppId { get; set; } = "";
    [JsonPropertyName("rewardedVideoUnitId")] public string RewardedVideoUnitId { get; set; } = "";
    [JsonPropertyName("adTestMode")] public bool AdTestMode { get; set; }
    [JsonPropertyName("moreAppsUrl")] public string MoreAppsUrl { get; set; } = "";
    [JsonPropertyName("downloadUrl")] public string DownloadUrl { get; set; } = "";
    [JsonPropertyName("privacyUrl")] public string PrivacyUrl { get; set; } = "";
    /// <summary>Forces "not reachable" whatever the machine's interfaces say.</summary>
    [JsonPropertyName("offline")] public bool Offline { get; set; }
    /// <summary>Ad stand-in: seconds a load takes.</summary>
    [JsonPropertyName("adLoadSeconds")] public double AdLoadSeconds { get; set; } = 1.5;
    /// <summary>Ad stand-in: seconds a video plays.</summary>
    [JsonPropertyName("adVideoSeconds")] public double AdVideoSeconds { get; set; } = 10;
    /// <summary>Ad stand-in: "ok", "fail" (load fails) or "nofill" (nothing to show).</summary>
    [JsonPropertyName("adLoadResult")] public string AdLoadResult { get; set; } = "ok";
    /// <summary>How busy the roads are: "off", "light", "normal" or "heavy".</summary>
    [JsonPropertyName("traffic")] public string Traffic { get; set; } = "normal";
    /// <summary>Set when --traffic gave the density: it then wins over the player's choice.</summary>
    [JsonIgnore] public bool TrafficFromCommandLine { get; set; }

    /// <summary>Reads a settings file; throws with a one-line reason when it cannot.</summary>
    public static Settings Load(string path)
    {
        string text = SmallTextFile.Read(path, "settings file");
        try { return JsonSerializer.Deserialize(text, SettingsJson.Default.Settings) ?? new Settings(); }
        catch (JsonException e) { throw new FormatException(OneLine($"settings file {path} is not valid JSON: {e.Message}")); }
    }

    // The reason goes to a terminal or a log line as it is.
    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
