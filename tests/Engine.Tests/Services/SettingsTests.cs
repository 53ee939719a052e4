/*
 * Checks how Settings.Load turns a JSON file into settings. Each test passes it a path inside a
 * temporary directory that Dispose removes, usually after Write has put the text there. Good files
 * give values over defaults, and unreadable or malformed ones give a FormatException.
 */
namespace Coachline.Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("coachline-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Reuses one file name, so a second call in the same test would overwrite the first text.
    /// </summary>
    private string Write(string text)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_settings_file_fills_the_values_it_names_and_leaves_the_rest_at_their_defaults()
    {
        var s = Settings.Load(Write("""
            {
              // comments and trailing commas are fine
              "adAppId": "app-1",
              "rewardedVideoUnitId": "unit-2",
              "privacyUrl": "https://example.com/privacy",
              "offline": true,
            }
            """));
        Assert.Equal(("app-1", "unit-2", "https://example.com/privacy", true), (s.AdAppId, s.RewardedVideoUnitId, s.PrivacyUrl, s.Offline));
        // A string the file does not name is empty, not null.
        Assert.Equal("", s.MoreAppsUrl);
        Assert.Equal(1.5, s.AdLoadSeconds);
        Assert.Equal("ok", s.AdLoadResult);
    }

    [Theory]
    [InlineData("{ \"adAppId\": ")]
    [InlineData("not json at all")]
    [InlineData("{ \"offline\": \"yes\" }")]
    [InlineData("[1, 2,\n 3")]
    public void A_bad_file_fails_with_a_format_error_of_one_line_naming_the_file(string text)
    {
        var path = Write(text);
        // Assert.Throws accepts this exact type only, so a JSON exception that slipped through
        // would fail the test.
        var e = Assert.Throws<FormatException>(() => Settings.Load(path));
        Assert.Contains(path, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\r', e.Message);
    }

    [Fact]
    public void A_missing_file_fails_with_a_format_error_too()
    {
        var path = Path.Combine(_dir, "nowhere.json");
        var e = Assert.Throws<FormatException>(() => Settings.Load(path));
        Assert.Contains("cannot be read", e.Message);
    }

    [Fact]
    public void A_file_holding_null_gives_the_defaults()
    {
        // The text null is valid JSON that yields no object, so Load has to supply a default one.
        var s = Settings.Load(Write("null"));
        Assert.False(s.Offline);
        Assert.Equal("ok", s.AdLoadResult);
    }
}
