/*
 * Checks the lists of live visuals and cameras that a scene keeps up to date as objects change.
 * Each scripted case is a string of small steps, run one by one on a TestGame; after each step the
 * lists are compared with Walk, which works out the same answer slowly from the scene's objects. A
 * last test makes sure that switching objects on and off reuses the lists' memory.
 */
namespace Coachline.Engine.Tests.Scenes;

public class LiveListTests
{
    // Each step: "make x" (or "make x/p" under p), "visual x", "camera x", "off x", "on x",
    // "disable x" / "enable x" (its visual and camera), "parent x/p", "root x", "destroy x",
    // "drop x" (its visual, as a component), "keep x" (survives loads), "frame", "load".
    [Theory]
    [InlineData("make a|visual a|make b/a|visual b|camera b|frame")]
    [InlineData("make a|make b/a|visual b|camera b|off a|on a|off b|off a|on a|on b")]
    [InlineData("make a|visual a|camera a|disable a|enable a|disable a|off a|enable a|on a")]
    [InlineData("make a|make b|visual b|camera b|off a|parent b/a|on a|root b|off a|parent b/a|destroy a|frame")]
    [InlineData("make a|make b/a|make c/b|visual c|camera c|make d|visual d|destroy b|frame|make e/a|visual e")]
    [InlineData("make a|visual a|drop a|frame|make b|visual b|camera b|off b|drop b|frame|on b")]
    [InlineData("make a|visual a|make b/a|camera b|keep b|load|make c|visual c|off a|on a|destroy b|frame")]
    [InlineData("make a|visual a|make b|visual b|make c|visual c|off a|off b|on b|on a|disable b|enable b")]
    public void The_live_lists_match_a_walk_of_the_scene_after_every_step(string steps)
    {
        using var game = new TestGame();
        var objects = new Dictionary<string, SceneObject>();
        // Comparing after each step shows which one broke the lists. In the second case, for
        // example, "off b" is followed by switching its parent off and on, and b itself is
        // switched on again only by the last step.
        foreach (var step in steps.Split('|'))
        {
            var parts = step.Split(' ');
            var names = parts.Length > 1 ? parts[1].Split('/') : Array.Empty<string>();
            // Looks up an object by its place in "x/p": O() is x and O(1) is p. Both must have
            // been made by an earlier step.
            SceneObject O(int i = 0) => objects[names[i]];
            switch (parts[0])
            {
                case "make": objects[names[0]] = game.Scene.Create(names[0], names.Length > 1 ? O(1) : null); break;
                case "visual": O().Attach<MeshVisual>(); break;
                case "camera": O().Attach<Camera>(); break;
                case "off": O().IsActive = false; break;
                case "on": O().IsActive = true; break;
                case "disable": foreach (var c in O().Components) c.Enabled = false; break;
                case "enable": foreach (var c in O().Components) c.Enabled = true; break;
                case "parent": O().Transform.SetParent(O(1).Transform); break;
                case "root": O().Transform.SetParent(null); break;
                // Asks the object's own scene, since one that was marked with "keep" need not
                // belong to game.Scene.
                case "destroy": O().Scene.Destroy(O()); break;
                case "drop": O().Scene.DestroyComponent(O().Get<MeshVisual>()); break;
                case "keep": game.Runtime.MarkSurvivesLoads(O()); break;
                case "frame": game.Host.Step(); break;
                case "load": game.Runtime.LoadSceneNow("Test"); break;
                default: throw new ArgumentException(step);
            }
            // Both scenes are checked because kept objects have to be listed somewhere after a
            // load. game.Scene is read again at each step, as a load replaces it.
            foreach (var scene in new[] { game.Scene, game.Runtime.Persistent })
            {
                Assert.Equal(Walk<MeshVisual>(scene), Listed(scene.Live.Visuals));
                Assert.Equal(Walk<Camera>(scene), Listed(scene.Live.Cameras));
            }
        }
    }

    /// <summary>
    /// The reference answer: components that are live, on objects not destroyed, sorted by Serial.
    /// The comparison is of sequences, so the lists must keep that order too, not just the same
    /// members.
    /// </summary>
    private static List<T> Walk<T>(Scene scene) where T : Component =>
        scene.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Components.OfType<T>()).Where(c => c.IsLive)
            .OrderBy(c => c.Serial).ToList();

    private static List<T> Listed<T>(LiveList<T> list) where T : Component
    {
        var l = new List<T>();
        for (int i = 0; i < list.Count; i++) l.Add(list[i]);
        return l;
    }

    [Fact]
    public void Switching_objects_with_visuals_on_and_off_allocates_nothing_once_the_lists_have_grown()
    {
        using var game = new TestGame();
        var root = game.Scene.Create("Root");
        for (int i = 0; i < 50; i++)
        {
            var o = game.Scene.Create("Part" + i, root);
            o.Attach<MeshVisual>();
            if (i % 10 == 0) o.Attach<Camera>();
        }
        // One round off and on before measuring lets the lists reach their full size; that growth
        // may allocate.
        root.IsActive = false;
        root.IsActive = true;
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++)
        {
            root.IsActive = false;
            root.IsActive = true;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, game.Scene.Live.Visuals.Count);
        // Parts 0, 10, 20, 30 and 40 have a camera.
        Assert.Equal(5, game.Scene.Live.Cameras.Count);
    }
}
