/*
 * Checks which addresses may be opened as web pages, what network reachability is reported, and
 * that quitting ends a headless run. Tests that need a running game build a TestGame and act on
 * its services directly or through the static App; the reachability tests build an AppServices
 * alone. Accepted pages are only added to OpenedUrls, as LaunchExternalPages is off in a TestGame.
 */
namespace Coachline.Engine.Tests.Services;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.com/apps?id=1", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened_and_others_are_refused_with_a_log_line(string url, bool opened)
    {
        using var game = new TestGame();
        var app = game.Runtime.App;
        // The log belongs to the whole process, so only lines written after this mark are
        // compared.
        int mark = Log.Count;

        Assert.Equal(opened, app.OpenUrl(url));

        Assert.False(app.LaunchExternalPages);
        Assert.Equal(opened ? 1 : 0, app.OpenedUrls.Count);
        var lines = Log.Since(mark);
        if (opened) Assert.Empty(lines);
        else Assert.Equal(new[] { $"Refused to open address: {url}" }, lines);
    }

    [Fact]
    public void The_facade_records_the_page_instead_of_launching_a_browser_in_tests()
    {
        using var game = new TestGame();
        App.OpenUrl("https://example.com/more apps");
        // The recorded address is the escaped form: the space became %20.
        Assert.Equal(new[] { "https://example.com/more%20apps" }, game.Runtime.App.OpenedUrls);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, false, NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, false, NetworkReachability.ViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, true, NetworkReachability.NotReachable)]
    public void Reachability_follows_the_override_unless_the_settings_say_offline(NetworkReachability over, bool offline, NetworkReachability expected)
    {
        // Settings.Offline beats the override: a local network with offline set still reads
        // NotReachable.
        var app = new AppServices { ReachabilityOverride = over, Settings = new Settings { Offline = offline } };
        Assert.Equal(expected, app.Reachability);
    }

    [Fact]
    public void Offline_wins_even_without_an_override()
    {
        var app = new AppServices { Settings = new Settings { Offline = true } };
        Assert.Equal(NetworkReachability.NotReachable, app.Reachability);
    }

    [Fact]
    public void Quit_stops_the_headless_host()
    {
        using var game = new TestGame();
        var p = game.Add<Probe>("p");
        // The hook sees the count at 3 during the third frame, so the run must end there and leave
        // 97 of the 100 frames unplayed.
        p.OnFrameHook = self => { if (self.Frames == 3) App.Quit(); };
        game.Host.RunFrames(100);
        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(3, p.Frames);
    }
}
