/*
 * Drives SelectLevelsBtnFunction on a menu scene built by MenuTestScene and looks at its three
 * effects: which level buttons can be pressed, whether play is enabled, and the start point stored
 * under PlayerIntailPos. Valid points run from 0 to 3, and anything else must leave all three as
 * they were.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class StartPointTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Choosing_a_start_point_locks_its_button_frees_the_others_enables_play_and_stores_it(int point)
    {
        using var t = MenuTestScene.Start();

        t.Menu.SelectLevelsBtnFunction(point);

        // The chosen button is the locked one: for point 2 the four read true, true, false, true.
        for (int i = 0; i < 4; i++) Assert.Equal(i != point, t.Interactable("LevelBtn" + i));
        Assert.True(t.Interactable("FinalPlayBtn"));
        Assert.Equal(point, t.Prefs.GetInt(PrefKeys.PlayerIntailPos));
    }

    [Fact]
    public void A_later_choice_frees_the_earlier_button()
    {
        using var t = MenuTestScene.Start();
        t.Menu.SelectLevelsBtnFunction(2);
        t.Menu.SelectLevelsBtnFunction(0);

        Assert.Equal(new[] { false, true, true, true }, Enumerable.Range(0, 4).Select(i => t.Interactable("LevelBtn" + i)));
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.PlayerIntailPos));
    }

    [Fact]
    public void Only_the_four_start_point_buttons_change_whatever_else_the_list_holds()
    {
        using var t = MenuTestScene.Start(extend: (s, menu) =>
        {
            var extra = s.Create("LevelBtn4", menu.LevelPannel);
            extra.Attach<UiRect>();
            // The fifth button starts locked, so code that freed the whole list instead of the
            // first four would show up as true in the last place.
            extra.Attach<UiButton>().Interactable = false;
            menu.LevelBtn = menu.LevelBtn.Append(extra).ToArray();
        });

        t.Menu.SelectLevelsBtnFunction(1);

        Assert.Equal(new[] { true, false, true, true, false }, Enumerable.Range(0, 5).Select(i => t.Interactable("LevelBtn" + i)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_start_point_outside_the_four_changes_nothing(int point)
    {
        using var t = MenuTestScene.Start();
        // A stored 3 beforehand makes an unwanted write visible, even one that clamps the point to
        // 0.
        t.Prefs.SetInt(PrefKeys.PlayerIntailPos, 3);

        t.Menu.SelectLevelsBtnFunction(point);

        Assert.All(Enumerable.Range(0, 4), i => Assert.True(t.Interactable("LevelBtn" + i)));
        Assert.False(t.Interactable("FinalPlayBtn"));
        Assert.Equal(3, t.Prefs.GetInt(PrefKeys.PlayerIntailPos));
    }
}
