/*
 * Checks looking objects up by name. Behaviour.Find and the runtime's Find return an object only
 * while it and its parents are active, whereas FindIncludingInactive also returns hidden ones; a
 * destroyed object is found by neither. The other tests cover shared names, renaming and objects
 * kept across a scene load.
 */
namespace Coachline.Engine.Tests.Core;

public class FindTests
{
    [Theory]
    [InlineData("active", true)]
    [InlineData("hidden itself", false)]
    [InlineData("under a hidden parent", false)]
    [InlineData("destroyed", false)]
    [InlineData("shown again", true)]
    public void Find_by_name_sees_active_objects_only(string state, bool found)
    {
        using var game = new TestGame();
        var parent = game.Scene.Create("Panel");
        var target = game.Scene.Create("Target", parent);
        switch (state)
        {
            case "hidden itself": target.IsActive = false; break;
            case "under a hidden parent": parent.IsActive = false; break;
            case "destroyed": game.Scene.Destroy(target); break;
            case "shown again": parent.IsActive = false; parent.IsActive = true; break;
        }
        // A frame passes before the lookups, so the destroyed case is checked once the removal has
        // gone through.
        game.Host.Step();

        Assert.Equal(found, Behaviour.Find("Target") == target);
        Assert.Equal(found, game.Runtime.Find("Target") != null);
        Assert.Equal(state != "destroyed", game.Runtime.FindIncludingInactive("Target") == target);
    }

    [Fact]
    public void Of_two_objects_sharing_a_name_the_active_one_is_found()
    {
        using var game = new TestGame();
        var pause = game.Scene.Create("PausePannel");
        var fail = game.Scene.Create("GameFailPannel");
        var restartOnPause = game.Scene.Create("RestartBtnFunction", pause);
        var restartOnFail = game.Scene.Create("RestartBtnFunction", fail);
        // Hiding a panel hides the button under it. Each panel is hidden in turn, so the order of
        // creation cannot decide which button is found.
        pause.IsActive = false;
        Assert.Same(restartOnFail, Behaviour.Find("RestartBtnFunction"));
        pause.IsActive = true;
        fail.IsActive = false;
        Assert.Same(restartOnPause, Behaviour.Find("RestartBtnFunction"));
    }

    [Fact]
    public void A_renamed_object_is_found_under_its_new_name_only()
    {
        using var game = new TestGame();
        var o = game.Scene.Create("Old");
        // No frame runs before the lookups, so the new name must count at once.
        o.Name = "New";
        Assert.Null(Behaviour.Find("Old"));
        Assert.Same(o, Behaviour.Find("New"));
        // Destroying must remove the object under its present name, not the one it was created
        // with.
        game.Scene.Destroy(o);
        game.Host.Step();
        Assert.Null(Behaviour.Find("New"));
    }

    [Fact]
    public void Objects_that_survive_loads_are_found_after_the_scene_objects()
    {
        using var game = new TestGame();
        var keeper = game.Scene.Create("MyAdmobAds_Manager");
        // Marked before the load, which would otherwise take this object away with its scene.
        game.Runtime.MarkSurvivesLoads(keeper);
        game.Runtime.Scenes.Register("Next", s => s.Create("Local"));
        game.Runtime.LoadScene("Next");
        game.Host.Step();
        Assert.Same(keeper, Behaviour.Find("MyAdmobAds_Manager"));
        Assert.NotNull(Behaviour.Find("Local"));
    }
}
