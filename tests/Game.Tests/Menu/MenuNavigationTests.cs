/*
 * Checks how the menu moves between its panels. Each panel is followed in two ways, by the
 * visibility of its object and by a flag on the animator, and the two can differ: a panel may stay
 * visible under another after its flag has dropped. Tests open panels through the button handlers
 * and leave them through BackForAllBtn, whose number names the panel being left: 0 for exit, 1 for
 * settings, 3 for the garage and 4 for the video question.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class MenuNavigationTests
{
    private static readonly string[] AllFlags =
    {
        MenuFlags.MainMenuPannel, MenuFlags.GeragePannel, MenuFlags.LevelPannel,
        MenuFlags.SettingPannel, MenuFlags.ExitPannel, MenuFlags.WatchVideoPannel,
    };

    private static readonly string[] AllPanels =
    {
        "MainMenuPannel", "GeragePannel", "LevelPannel", "ExitPannel", "SettingPannel", "StartWatchVideoPannel", "LoadingImage",
    };

    [Fact]
    public void Scene_start_publishes_the_controller_resets_time_scale_and_raises_only_the_main_flag()
    {
        // The rate is lowered before the menu scene loads, so a rate of 1 afterwards has to come
        // from the scene's start.
        using var t = MenuTestScene.Start(configure: rt => rt.Clock.Rate = 0.25f);

        Assert.Same(t.Menu, MainMenuMannager.MainMenuInstance);
        Assert.Equal(1f, t.Runtime.Clock.Rate);
        Assert.All(AllFlags, f => Assert.Equal(f == MenuFlags.MainMenuPannel, t.Flag(f)));
        Assert.True(t.Shown("MainMenuPannel"));
    }

    [Fact]
    public void Coin_texts_show_zero_on_first_start_and_follow_the_store_every_frame()
    {
        using var t = MenuTestScene.Start();
        Assert.All(t.Menu.TotalCoins, text => Assert.Equal("0", text.Text));

        t.Prefs.SetInt(PrefKeys.TotalCoins, 12345);
        t.Host.Step();
        Assert.All(t.Menu.TotalCoins, text => Assert.Equal("12345", text.Text));

        // Coins earned in a driving run show in the menu's first frame.
        t.Prefs.SetInt(PrefKeys.TotalCoins, -7);
        // Loading again builds a new controller on the same store, and t.Menu then refers to the
        // new one, so the texts read below are fresh ones.
        t.Runtime.LoadSceneNow("MainMenu");
        t.Host.Step();
        Assert.All(t.Menu.TotalCoins, text => Assert.Equal("-7", text.Text));
    }

    [Fact]
    public void Only_the_three_coin_displays_are_written_whatever_else_the_list_holds()
    {
        UiText extra = null;
        // Adds a fourth text behind the three coin displays, with wording of its own that would be
        // lost if the controller wrote to the whole array.
        using var t = MenuTestScene.Start(extend: (s, menu) =>
        {
            extra = s.Create("TotalCoins3", menu.MainMenuPannel).Attach<UiText>();
            extra.Text = "scene text";
            menu.TotalCoins = menu.TotalCoins.Append(extra).ToArray();
        });

        t.Prefs.SetInt(PrefKeys.TotalCoins, 450);
        t.Host.Step();

        Assert.All(t.Menu.TotalCoins.Take(3), text => Assert.Equal("450", text.Text));
        Assert.Equal("scene text", extra.Text);
    }

    /// <summary>
    /// The garage takes the place of the main panel, while exit and settings open on top of it. In
    /// all three cases the main flag drops, so the last column concerns visibility only.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenuMannager.ExitBtnFuntion), 0, "ExitPannel", MenuFlags.ExitPannel, true)]
    [InlineData(nameof(MainMenuMannager.SettingBtn), 1, "SettingPannel", MenuFlags.SettingPannel, true)]
    [InlineData(nameof(MainMenuMannager.GerageBtnFuntion), 3, "GeragePannel", MenuFlags.GeragePannel, false)]
    public void A_panel_opens_from_the_main_panel_and_its_back_button_returns(string open, int backnum, string panel, string flag, bool mainStaysShown)
    {
        using var t = MenuTestScene.Start();

        // The handler is found by name and called without arguments; nameof in the data makes a
        // renamed handler fail at compile time.
        typeof(MainMenuMannager).GetMethod(open)!.Invoke(t.Menu, null);
        t.Host.Step();
        Assert.True(t.Shown(panel));
        Assert.True(t.Flag(flag));
        Assert.Equal(mainStaysShown, t.Shown("MainMenuPannel"));
        Assert.False(t.Flag(MenuFlags.MainMenuPannel));

        t.Menu.BackForAllBtn(backnum);
        t.Host.Step();
        Assert.False(t.Shown(panel));
        Assert.False(t.Flag(flag));
        Assert.True(t.Shown("MainMenuPannel"));
        Assert.True(t.Flag(MenuFlags.MainMenuPannel));
    }

    [Fact]
    public void Leaving_the_garage_by_back_forgets_the_browsed_coach_and_hides_every_model()
    {
        using var t = MenuTestScene.Start();
        t.Prefs.SetInt(PrefKeys.BikeNumber, 2);
        t.Menu.GerageBtnFuntion();
        t.Menu.RightBtnFunction();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.BikeValue));

        t.Menu.BackForAllBtn(3);

        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.BikeValue));
        // The coach models stand outside the garage panel, so hiding the panel would not hide
        // them; leaving must switch them off as well.
        Assert.Equal(-1, t.ActiveCoach());
    }

    [Fact]
    public void Select_goes_to_the_start_points_whose_play_asks_about_a_video_and_back_returns_to_the_main_panel()
    {
        using var t = MenuTestScene.Start();
        t.Menu.GerageBtnFuntion();

        t.Menu.SelectTruckBtnFuntion();
        Assert.True(t.Shown("LevelPannel"));
        Assert.False(t.Shown("GeragePannel"));
        Assert.True(t.Flag(MenuFlags.LevelPannel));
        Assert.False(t.Flag(MenuFlags.GeragePannel));
        Assert.Equal(-1, t.ActiveCoach());

        t.Menu.PlayBtnFuntion();
        Assert.True(t.Shown("StartWatchVideoPannel"));
        // The start points stay visible under the question although their flag has dropped.
        Assert.True(t.Shown("LevelPannel"));
        Assert.False(t.Flag(MenuFlags.LevelPannel));
        Assert.True(t.Flag(MenuFlags.WatchVideoPannel));

        // Case 4 closes the start points too and goes straight to the main panel, not one panel
        // back.
        t.Menu.BackForAllBtn(4);
        Assert.False(t.Shown("LevelPannel"));
        Assert.True(t.Shown("MainMenuPannel"));
        Assert.True(t.Flag(MenuFlags.MainMenuPannel));
    }

    /// <summary>
    /// The numbers are a gap between the handled cases, the first one above them and one below
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Back_with_an_unknown_case_changes_nothing(int backnum)
    {
        using var t = MenuTestScene.Start();
        t.Menu.GerageBtnFuntion();
        t.Menu.RightBtnFunction();
        t.Host.Step();
        // ToArray fixes the values now. A lazy query would be evaluated only in the comparison and
        // would match the later state with itself.
        var panels = AllPanels.Select(t.Shown).ToArray();
        var flags = AllFlags.Select(t.Flag).ToArray();
        var prefs = t.Prefs.Snapshot();

        t.Menu.BackForAllBtn(backnum);
        t.Host.Step();

        Assert.Equal(panels, AllPanels.Select(t.Shown).ToArray());
        Assert.Equal(flags, AllFlags.Select(t.Flag).ToArray());
        Assert.Equal(prefs, t.Prefs.Snapshot());
        Assert.Equal(1, t.ActiveCoach());
    }

    [Fact]
    public void The_exit_confirmations_yes_quits_at_once_storing_nothing()
    {
        using var t = MenuTestScene.Start();
        var prefs = t.Prefs.Snapshot();
        t.Menu.ExitBtnFuntion();

        t.Menu.YesBtnFunctoin();

        // Read without running another frame, so the request must be made within the call itself.
        Assert.True(t.Runtime.QuitRequested);
        Assert.Equal(prefs, t.Prefs.Snapshot());
    }
}
