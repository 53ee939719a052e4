/*
 * Checks that the list of moving visuals and cameras is rebuilt when something goes live or stops
 * being live, and is otherwise reused without looking at the visuals. One scene is refreshed
 * repeatedly, and the Examined and Rebuilds counters show how much work each refresh did. The
 * steps build on each other: the coach is switched off, disabled while off, switched on, then
 * enabled.
 */
namespace Coachline.App.Tests.Desktop;

[Collection(WholeGameCollection.Name)]
public class LiveDrawListTests
{
    [Fact]
    public void A_frame_with_nothing_switched_looks_at_no_visual_and_a_switch_is_seen_on_the_next_frame()
    {
        using var runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        MeshVisual coach = null;
        runtime.Scenes.Register("Drawn", s =>
        {
            for (int i = 0; i < 30; i++) s.Create("Wall" + i).Attach<MeshVisual>().Static = true;
            coach = s.Create("Coach").Attach<MeshVisual>();
            var far = s.Create("Far").Attach<Camera>();
            // Far is created before Near but has the greater depth, so creation order alone would
            // give the wrong camera order.
            far.Depth = 2;
            s.Create("Near").Attach<Camera>().Depth = 1;
        });
        runtime.LoadSceneNow("Drawn");
        var host = new HeadlessHost(runtime);
        var batcher = new StaticBatcher();
        var list = new LiveDrawList();

        list.Refresh(runtime.Scene, runtime.Persistent, batcher, batcher.Version);
        // Nothing is batched here, so every live visual is a moving one.
        Assert.Equal(31, list.Moving.Count);
        Assert.Equal(new[] { "Near", "Far" }, list.Cameras.Select(c => c.Name));
        // Taken after the first refresh, so the initial build is not counted below.
        int rebuilds = list.Rebuilds;
        for (int f = 0; f < 5; f++)
        {
            host.Step();
            list.Refresh(runtime.Scene, runtime.Persistent, batcher, batcher.Version);
            Assert.Equal(0, list.Examined);
        }
        Assert.Equal(rebuilds, list.Rebuilds);

        coach.Object.IsActive = false;
        list.Refresh(runtime.Scene, runtime.Persistent, batcher, batcher.Version);
        // The 31 visuals less the inactive coach: the rebuild looks at live ones.
        Assert.Equal(30, list.Examined);
        Assert.DoesNotContain(coach, list.Moving);
        coach.Enabled = false;
        coach.Object.IsActive = true;
        // The object is active again but its visual is disabled, so the coach must stay out.
        list.Refresh(runtime.Scene, runtime.Persistent, batcher, batcher.Version);
        Assert.DoesNotContain(coach, list.Moving);
        coach.Enabled = true;
        list.Refresh(runtime.Scene, runtime.Persistent, batcher, batcher.Version);
        // Coming back live puts the coach after the 30 walls, where it was created.
        Assert.Equal(coach, list.Moving[^1]);
        // Disabled while off and then switched on: never live in between, so no new pick.
        Assert.Equal(rebuilds + 2, list.Rebuilds);
    }
}
