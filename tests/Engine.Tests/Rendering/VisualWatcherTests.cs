/*
 * Checks that a watcher set on a MeshVisual is told of a change exactly when the visual would look
 * different to a merged batch. The first test builds a small hierarchy, takes what Looks returns,
 * applies one named change, steps the game and compares both the new look and the watcher's count
 * with the expected answer. The second follows what happens when the watcher is replaced, removed
 * and set again.
 */
namespace Coachline.Engine.Tests.Rendering;

public class VisualWatcherTests
{
    private sealed class Counting : IVisualWatcher
    {
        /// <summary>
        /// Counts notifications only; the tests ask whether or how often the watcher was told, not
        /// in what order.
        /// </summary>
        public int Told;
        public void VisualChanged(MeshVisual visual) => Told++;
    }

    // What a merged batch compares to see whether a member looks different.
    private static (bool, Mesh, int, Material, bool, int) Looks(MeshVisual v) =>
        (v.IsLive, v.Mesh, v.Mesh?.Version ?? -1, v.Material, v.CastBlobShadow, v.Transform.Version);

    // Every change that alters what a batch compares is told, and changes elsewhere are not:
    // a batch that looks only at the members it was told of misses nothing.
    [Theory]
    [InlineData("material", true)]
    [InlineData("mesh", true)]
    [InlineData("mesh edit", true)]
    [InlineData("blob shadow", true)]
    [InlineData("move", true)]
    [InlineData("parent move", true)]
    [InlineData("grandparent turn", true)]
    [InlineData("new parent", true)]
    [InlineData("deactivate", true)]
    [InlineData("reactivate", true)]
    [InlineData("parent deactivate", true)]
    [InlineData("disable", true)]
    [InlineData("destroy", true)]
    [InlineData("parent destroy", true)]
    [InlineData("same material", false)]
    [InlineData("other object moves", false)]
    [InlineData("other mesh edit", false)]
    [InlineData("sibling moves", false)]
    public void A_watched_visual_tells_of_every_change_a_batch_would_see(string change, bool told)
    {
        // Filled in by the scene builder below, which runs while the TestGame is constructed.
        MeshVisual block = null, sibling = null;
        SceneObject town = null, street = null, elsewhere = null;
        var brick = new Material("brick", Color.White);
        // Block and sibling share this mesh, so an edit of it concerns the block although the
        // block itself is not touched.
        var shared = MeshBuilder.BoxMesh(Vector3.One);
        var otherMesh = MeshBuilder.BoxMesh(Vector3.One * 2);
        using var game = new TestGame(s =>
        {
            town = s.Create("Town");
            street = s.Create("Street", town);
            block = s.Create("Block", street).Attach<MeshVisual>();
            block.Mesh = shared;
            block.Material = brick;
            block.Static = true;
            sibling = s.Create("Sibling", street).Attach<MeshVisual>();
            sibling.Mesh = shared;
            sibling.Material = brick;
            elsewhere = s.Create("Elsewhere");
            elsewhere.Attach<MeshVisual>().Mesh = otherMesh;
        });
        // Lets the new scene run a frame before the watcher is attached, so that set-up is not
        // counted as a change.
        game.Host.Step();
        var watcher = new Counting();
        block.Watcher = watcher;
        // This case needs an inactive block to begin with. The count is cleared because switching
        // it off already told the watcher, and only the return is being tested.
        if (change == "reactivate")
        {
            block.Object.IsActive = false;
            watcher.Told = 0;
        }
        var before = Looks(block);

        switch (change)
        {
            case "material": block.Material = new Material("glass", Color.White); break;
            case "mesh": block.Mesh = otherMesh; break;
            // Raising Version is how an edit is made known. The Mesh reference stays the same, so
            // only the version in Looks differs.
            case "mesh edit": shared.Version++; break;
            case "blob shadow": block.CastBlobShadow = true; break;
            case "move": block.Transform.Position += Vector3.UnitX; break;
            case "parent move": street.Transform.LocalPosition += Vector3.UnitZ; break;
            // The block's own local values stay as they are; the change has to reach it from two
            // levels up.
            case "grandparent turn": town.Transform.Rotate(Vector3.UnitY, 30); break;
            case "new parent": block.Transform.SetParent(elsewhere.Transform); break;
            case "deactivate": block.Object.IsActive = false; break;
            case "reactivate": block.Object.IsActive = true; break;
            // Switching off the town alters the block's IsLive, although the block's own flag is
            // not set.
            case "parent deactivate": town.IsActive = false; break;
            case "disable": block.Enabled = false; break;
            case "destroy": game.Scene.Destroy(block.Object); break;
            case "parent destroy": game.Scene.Destroy(street); break;
            // Assigning the very same material changes nothing a batch compares, so the setter
            // must stay quiet.
            case "same material": block.Material = brick; break;
            case "other object moves": elsewhere.Transform.Position += Vector3.UnitX; break;
            case "other mesh edit": otherMesh.Version++; break;
            case "sibling moves": sibling.Transform.Position += Vector3.UnitX; break;
        }
        // A whole step runs before checking, so that work a change leaves for the frame is done as
        // well.
        game.Host.Step();

        // Tests the table itself: the expected answer must agree with what a batch would see, or
        // the next assert would prove nothing.
        Assert.Equal(told, !Looks(block).Equals(before));
        Assert.Equal(told, watcher.Told > 0);
    }

    [Fact]
    public void A_visual_no_longer_watched_tells_nobody_and_a_second_watcher_takes_over()
    {
        MeshVisual block = null;
        SceneObject street = null;
        var mesh = MeshBuilder.BoxMesh(Vector3.One);
        using var game = new TestGame(s =>
        {
            street = s.Create("Street");
            block = s.Create("Block", street).Attach<MeshVisual>();
            block.Mesh = mesh;
        });
        var first = new Counting();
        var second = new Counting();
        block.Watcher = first;
        // A visual holds one watcher, so this replaces the first instead of joining it.
        block.Watcher = second;
        street.Transform.Position += Vector3.UnitX;
        mesh.Version++;
        // The second was told twice, once for the street's move and once for the mesh edit.
        Assert.Equal((0, 2), (first.Told, second.Told));

        // From here on nobody is told, though the same kinds of change follow and the mesh is
        // swapped as well.
        block.Watcher = null;
        street.Transform.Position += Vector3.UnitX;
        mesh.Version++;
        block.Mesh = MeshBuilder.BoxMesh(Vector3.One * 3);
        block.Object.IsActive = false;
        Assert.Equal((0, 2), (first.Told, second.Told));

        // Watched again after the mesh changed: edits of the new mesh are heard, of the old one not.
        block.Watcher = first;
        // This is the mesh the block had before the swap, so its edits no longer concern the
        // block.
        mesh.Version++;
        Assert.Equal(0, first.Told);
        block.Mesh!.Version++;
        Assert.Equal(1, first.Told);
    }
}
