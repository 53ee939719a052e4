/*
 * Checks the start of an SDK instance that belongs to one running game: its report, its failure
 * and its separation from other games. Start returns before the report exists, and the report is
 * delivered when the host steps the next frame. Tests that call Start themselves build the game
 * with a null appId, because the SdkTestGame constructor would otherwise have started the SDK
 * already.
 */
namespace Coachline.Ads.Tests;

public class AdsSdkStartTests
{
    /// <summary>
    /// A blank identifier does not throw: the start still reports, with the network marked
    /// NotReady, and IsReady stays false.
    /// </summary>
    [Theory]
    [InlineData(AdsSdk.TestAppId, NetworkState.Ready, "test mode")]
    [InlineData("coachline-account-7", NetworkState.Ready, "ready")]
    [InlineData(" ", NetworkState.NotReady, "no application identifier was given")]
    public void The_start_reports_the_house_network_on_the_main_thread_in_the_next_frame(string appId, NetworkState state, string note)
    {
        using var game = new SdkTestGame(appId: null);
        StartReport report = null;
        // No frame has the count -1, so a callback that never ran cannot match.
        int reportedIn = -1;
        bool onMain = false;

        game.Sdk.Start(appId, r =>
        {
            report = r;
            reportedIn = game.Runtime.Clock.FrameCount;
            onMain = game.Runtime.IsMainThread;
        });
        // Read before the step, this is the count that the coming frame carries while it runs.
        int next = game.Runtime.Clock.FrameCount;
        Assert.Null(report);
        game.Host.Step();

        Assert.True(onMain);
        Assert.Equal(next, reportedIn);
        var (name, status) = Assert.Single(report.Networks);
        Assert.Equal((AdsSdk.HouseNetwork, state, note), (name, status.State, status.Note));
        Assert.Equal(state == NetworkState.Ready, game.Sdk.IsReady);
    }

    [Fact]
    public void A_failing_start_throws_and_never_calls_back()
    {
        using var game = new SdkTestGame(appId: null);
        game.Sdk.FailStart = true;
        bool called = false;

        Assert.Throws<InvalidOperationException>(() => game.Sdk.Start(AdsSdk.TestAppId, _ => called = true));
        // Three frames, though a report needs only one, so that a late callback would be caught.
        game.Host.RunFrames(3);

        Assert.False(called);
        Assert.False(game.Sdk.IsStarted);
    }

    [Fact]
    public void Configured_networks_are_reported_in_their_order()
    {
        using var game = new SdkTestGame(appId: null);
        // The names are in reverse alphabetical order, so a sorted report would fail.
        game.Sdk.ReportedNetworks = [KeyValuePair.Create("Zeta", NetworkState.NotReady), KeyValuePair.Create("Alpha", NetworkState.Ready)];
        StartReport report = null;

        game.Sdk.Start(AdsSdk.TestAppId, r => report = r);
        game.Host.Step();

        Assert.Equal(["Zeta", "Alpha"], report.Networks.Keys);
    }

    [Fact]
    public void Each_running_game_has_its_own_sdk()
    {
        using var started = new SdkTestGame();
        using var fresh = new SdkTestGame(appId: null);

        Assert.Same(started.Sdk, AdsSdk.Of(started.Runtime));
        Assert.NotSame(started.Sdk, fresh.Sdk);
        // The constructor of the first game has already stepped once after Start, so its SDK is
        // ready by now; the second was never started, and stays unready beside it.
        Assert.Equal((true, false), (started.Sdk.IsReady, fresh.Sdk.IsReady));
    }
}
