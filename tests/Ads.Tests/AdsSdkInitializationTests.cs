/*
 * Checks what AdsSdk.Initialize hands to its callback: the adapter states, their order, and the
 * thread it arrives on. The callback comes from a worker thread, so each test stores the result in
 * a local and calls WaitForSdk before reading it.
 */
namespace Coachline.Ads.Tests;

public class AdsSdkInitializationTests
{
    [Theory]
    [InlineData("ca-app-pub-0000000000000000~0000000001", AdapterState.Ready)]
    [InlineData("", AdapterState.NotReady)]
    public void Initialisation_reports_the_adapters_on_a_worker_thread(string appId, AdapterState expected)
    {
        using var game = new SdkTestGame();
        InitializationStatus status = null;
        // Starts as true so that a callback that never ran fails the check below instead of
        // passing it.
        bool onMain = true;

        AdsSdk.Initialize(appId, s =>
        {
            onMain = game.Runtime.IsMainThread;
            status = s;
        });
        SdkTestGame.WaitForSdk();

        Assert.False(onMain);
        var (name, adapter) = Assert.Single(status.AdapterStatusMap);
        Assert.Equal(AdsSdk.StandInAdapterName, name);
        Assert.Equal(expected, adapter.InitializationState);
    }

    [Fact]
    public void A_failing_initialisation_throws_and_never_calls_back()
    {
        using var game = new SdkTestGame();
        AdsSdk.Options.FailInitialization = true;
        bool called = false;

        Assert.Throws<InvalidOperationException>(() => AdsSdk.Initialize("ca-app-pub-0000000000000000~0000000001", _ => called = true));
        // The throw alone does not prove silence: waiting gives a late callback the chance to show
        // itself.
        SdkTestGame.WaitForSdk();

        Assert.False(called);
    }

    [Fact]
    public void Configured_adapters_are_reported_in_their_order()
    {
        using var game = new SdkTestGame();
        // Zeta comes before Alpha on purpose, since a map sorted by name would then fail.
        AdsSdk.Options.Adapters = new[] { KeyValuePair.Create("Zeta", AdapterState.NotReady), KeyValuePair.Create("Alpha", AdapterState.Ready) };
        InitializationStatus status = null;

        AdsSdk.Initialize("ca-app-pub-0000000000000000~0000000001", s => status = s);
        SdkTestGame.WaitForSdk();

        Assert.Equal(new[] { "Zeta", "Alpha" }, status.AdapterStatusMap.Keys);
    }
}
