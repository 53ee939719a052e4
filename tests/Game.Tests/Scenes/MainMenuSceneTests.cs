/*
 * Runs the real main menu on the headless host and checks its wiring, its opening state and the
 * player's way through garage, shop, start point, settings and exit. Each test builds its own
 * MainMenuFixture, which loads the scene and runs one frame, so a value the scene must see while
 * loading goes into the callback. Click needs an active button and runs a frame after the press,
 * so the asserts see the result. Outcomes are read from visible objects, stored preferences, the
 * audio history and the coach catalogue.
 */
namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// The menu keeps its controller and ad manager in static fields. xUnit does not run tests of one
/// collection in parallel, so two of them cannot overwrite each other's instance.
/// </summary>
[Collection(RunStateCollection.Name)]
public class MainMenuSceneTests
{
    // Fields of the controller that no operation reads; the scene may leave them empty.
    private static readonly string[] UnusedFields = { "CurrentBike", "Locked", "lvlbtn", "BusNumberOneTexture", "MainMenuInstance" };

    [Fact]
    public void Every_field_the_menu_uses_is_filled_and_named_after_it()
    {
        using var f = new MainMenuFixture();
        var m = f.Menu;
        Assert.NotNull(m);
        Assert.Equal("MainMenuMannager", m.Object.Name);

        // Reflection visits the public instance fields, so a field added to the controller is
        // checked without a change here, unless it is listed in UnusedFields.
        foreach (var field in typeof(MainMenuMannager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // An int or bool boxes to a non-null object, so the null check below would pass
            // whatever it held.
            if (UnusedFields.Contains(field.Name) || field.FieldType.IsValueType) continue;
            var value = field.GetValue(m);
            Assert.True(value != null, $"{field.Name} is not filled");
            switch (value)
            {
                case SceneObject o:
                    Assert.Equal(field.Name, o.Name);
                    break;
                case Component c:
                    Assert.Equal(field.Name, c.Object.Name);
                    break;
                // Arrays of objects or components are named field plus index: LevelBtn[2] must be
                // the object "LevelBtn2". BikeArray is left out because its objects carry the
                // coaches' names, compared further down. The length is tested before GetValue(0),
                // which would throw on an empty array. Arrays of other elements, such as textures,
                // get the null check alone.
                case Array a when field.Name != nameof(MainMenuMannager.BikeArray) && a.Length > 0 && a.GetValue(0) is SceneObject or Component:
                    for (int i = 0; i < a.Length; i++)
                    {
                        var element = a.GetValue(i) as SceneObject ?? ((Component)a.GetValue(i)).Object;
                        Assert.Equal(field.Name + i, element.Name);
                    }
                    break;
            }
        }

        var catalogue = CoachCatalogue.Current;
        Assert.Equal(catalogue.Coaches.Select(c => c.Name), m.BikeArray.Select(o => o.Name));
        Assert.Equal(4, m.LevelBtn.Length);
        Assert.Equal(3, m.TotalCoins.Length);
        // The order matters: TotalCoins[0] must lie in the main panel, [1] in the garage and [2]
        // in the level panel. A text outside all three gives a null name and fails.
        Assert.Equal(new[] { "MainMenuPannel", "GeragePannel", "LevelPannel" },
            m.TotalCoins.Select(t => PanelOf(t.Object, m)?.Name));
        Assert.Equal(MainMenuScene.DepotNames, m.LevelBtn.Select(b => b.FindChild("Label").Get<UiText>().Text));

        // Paint acts on the catalogue's own materials and liveries.
        var materials = new[] { m.BusNumberOneMaterial, m.BusNumberTwoMaterial, m.BusNumberThreeMaterial, m.BusNumberFourMaterial, m.BusNumberFiveMaterial };
        var textures = new[] { m.BusNumberOneTexture, m.BusNumberTwoTexture, m.BusNumberThreeTexture, m.BusNumberFourTexture, m.BusNumberFiveTexture };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(catalogue[i].BodyMaterials, materials[i]);
            Assert.Equal(catalogue[i].Liveries, textures[i]);
        }

        // Tracks are matched by the flag's text. The flag "WatchVideoPannel" is not the name of
        // the panel object, which the other tests find as "StartWatchVideoPannel".
        foreach (var flag in new[] { "MainMenuPannel", "GeragePannel", "LevelPannel", "SettingPannel", "ExitPannel", "WatchVideoPannel" })
            Assert.Contains(m.MyAnimator.Controller.Tracks, t => t.Flag == flag && t.Kind == AnimationController.TrackKind.Entrance);
        Assert.True(m.MyAnimator.GetFlag("MainMenuPannel"));
    }

    [Fact]
    public void Scene_opens_on_the_main_panel_with_sounds_camera_and_ad_manager()
    {
        using var f = new MainMenuFixture(rt => rt.Prefs.SetInt(PrefKeys.TotalCoins, 1234));
        var m = f.Menu;

        Assert.True(f.Shown("MainMenuPannel"));
        foreach (var hidden in new[] { "GeragePannel", "LevelPannel", "SettingPannel", "ExitPannel", "StartWatchVideoPannel", "LoadingImage" })
            Assert.False(f.Shown(hidden), hidden + " is shown");
        // No start point is chosen yet, so play is locked; the garage test finds it open once
        // LevelBtn2 has been clicked.
        Assert.False(m.FinalPlayBtn.Get<UiButton>().Interactable);
        Assert.All(m.TotalCoins, t => Assert.Equal("1234", t.Text));

        // No garage model is out, so the turntable shows a display copy of the coach to drive.
        Assert.All(m.BikeArray, o => Assert.False(o.IsActive));
        Assert.True(f.Shown("ShowroomCoach0"));

        var player = f.Object("MyMusicMannager");
        var clicker = player.Get<MyMusicMannager>();
        Assert.NotNull(clicker.MyClickSound);
        Assert.Same(player.Get<SoundSource>(), clicker.MyAudioSource);
        Assert.True(m.MyAudioSource.Loop && m.MyAudioSource.IsPlaying);
        Assert.InRange(m.MyAudioSource.Clip.Length, 2f, 20f);

        // Single throws when there is no camera or more than one, so it is a check in itself.
        var camera = f.Runtime.Scene.AllComponents<Camera>().Single();
        Assert.NotNull(camera.Object.Get<ListeningPoint>());

        var ads = f.Object("MyAdmobAds_Manager").Get<MyAdmobAds_Manager>();
        Assert.Same(MyAdmobAds_Manager.Instance, ads);
        Assert.True(ads.enableTestMode);

        // Draw calls stay low: the showroom is static, and only one coach is out at a time.
        var active = f.Runtime.Scene.AllComponents<MeshVisual>().Where(r => r.Object.IsActiveInTree).ToList();
        // Active visuals stand in for draw calls, with moving and static ones counted apart. The
        // lower bound of 1 catches a showroom with nothing in it.
        Assert.InRange(active.Count(r => !r.Static), 1, 10);
        Assert.InRange(active.Count(r => r.Static), 1, 16);
    }

    /// <summary>
    /// True for the button that opens the options and for whatever lies under the options panel.
    /// The climb starts at the object itself, so the panel's root counts too.
    /// </summary>
    private static bool OfOptions(SceneObject o)
    {
        if (o.Name == "OptionsBtn") return true;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.Name == Coachline.Game.View.OptionsPanel.ObjectName) return true;
        return false;
    }

    [Fact]
    public void Every_button_plays_the_click_and_calls_the_handler_it_is_named_after()
    {
        using var f = new MainMenuFixture();
        // Our own options dialog and the button that opens it are not the menu controller's.
        var buttons = f.Runtime.Scene.AllComponents<UiButton>().Where(b => !OfOptions(b.Object)).ToList();
        // These buttons sit in controller fields and must carry the field's name, so the handler
        // cannot be read from the object's name and is listed here. The three control scheme
        // buttons share one handler.
        var fieldButtons = new Dictionary<string, string>
        {
            ["BuyBtn"] = "BuyBtnFunction", ["SelectBtn"] = "SelectTruckBtnFuntion", ["FinalPlayBtn"] = "PlayBtnFuntion",
            ["UIBtn"] = "ChangeControllerBtnFunction", ["TiltBtn"] = "ChangeControllerBtnFunction", ["SteeringBtn"] = "ChangeControllerBtnFunction",
        };
        // With few or no buttons found, the loop below would pass without checking much.
        Assert.True(buttons.Count >= 25, $"only {buttons.Count} buttons");
        foreach (var b in buttons)
        {
            Assert.False(string.IsNullOrEmpty(b.Action), b.Name);
            // The action is a method name kept as text. GetMethod finds public methods only and
            // returns null for a misspelt name.
            Assert.NotNull(typeof(MainMenuMannager).GetMethod(b.Action));
            Assert.Equal(2, b.OnClick.Count);
            if (fieldButtons.TryGetValue(b.Name, out var handler)) Assert.Equal(handler, b.Action);
            else if (b.Name.StartsWith("LevelBtn", StringComparison.Ordinal)) Assert.Equal("SelectLevelsBtnFunction", b.Action);
            else Assert.StartsWith(b.Action, b.Name);
        }

        var clicker = f.Object("MyMusicMannager").Get<MyMusicMannager>();
        // One-shots of this clip are counted before and after, so sounds from loading do not
        // matter; one click must add exactly one.
        int before = f.Runtime.Audio.History.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == clicker.MyClickSound);
        f.Click("SettingBtn");
        Assert.Equal(before + 1, f.Runtime.Audio.History.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == clicker.MyClickSound));
    }

    [Fact]
    public void Clicking_through_garage_and_start_point_loads_the_driving_scene()
    {
        using var f = new MainMenuFixture(rt => rt.Prefs.SetInt(PrefKeys.TotalCoins, 5000));
        var m = f.Menu;
        var catalogue = CoachCatalogue.Current;

        f.Click("GerageBtnFuntion");
        Assert.True(f.Shown("GeragePannel"));
        Assert.False(f.Shown("MainMenuPannel"));
        Assert.True(m.BikeArray[0].IsActive);
        Assert.False(f.Shown("ShowroomCoach0"));
        Assert.Equal("Intercity", f.Object("CoachName").Get<UiText>().Text);

        f.Click("RightBtnFunction");
        Assert.True(m.BikeArray[1].IsActive);
        Assert.True(f.Shown("BusPrice") && f.Shown("BuyBtn"));
        Assert.False(f.Shown("SelectBtn"));
        Assert.Equal("5000", f.Object("PriceText").Get<UiText>().Text);
        Assert.Equal(catalogue[1].DisplayName, f.Object("CoachName").Get<UiText>().Text);

        f.Click("BuyBtn");
        // The balance equals the price, so the purchase leaves 5000 - 5000 = 0.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(PrefKeys.TotalCoins));
        // Ownership is stored as 1 under the coach's own key, apart from the choice of coach,
        // which BikeNumber holds after SelectBtn.
        Assert.Equal(1, f.Runtime.Prefs.GetInt(catalogue[1].Key));
        Assert.True(f.Shown("SelectBtn"));

        // Paint swaps the shared body material between the coach's two liveries.
        var body = catalogue[1].BodyMaterials[0];
        // The first click must give livery 1 and the second must wrap round to 0. The texture is
        // read from the catalogue's material, so painting a copy would fail.
        f.Click("ChanageTextureBtnFunction");
        Assert.Same(catalogue[1].Liveries[1], body.MainTexture);
        f.Click("ChanageTextureBtnFunction");
        Assert.Same(catalogue[1].Liveries[0], body.MainTexture);

        f.Click("SelectBtn");
        Assert.True(f.Shown("LevelPannel"));
        Assert.False(f.Shown("GeragePannel"));
        Assert.Equal(1, f.Runtime.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.True(f.Shown("ShowroomCoach1"));

        f.Click("LevelBtn2");
        // The chosen start point shows as a button that cannot be clicked again, and its index, 2,
        // is what the preferences keep.
        Assert.False(m.LevelBtn[2].Get<UiButton>().Interactable);
        Assert.True(m.FinalPlayBtn.Get<UiButton>().Interactable);
        Assert.Equal(2, f.Runtime.Prefs.GetInt(PrefKeys.PlayerIntailPos));

        f.Click("FinalPlayBtn");
        Assert.True(f.Shown("StartWatchVideoPannel"));

        // Declining the video still starts the load.
        f.Click("PlayNoBtnFunction");
        Assert.True(f.Shown("LoadingImage"));
        f.Host.Step(2);
        var bar = f.Object("LoadingBar").Get<UiImage>();
        // The bar shows the progress as it stood when the frame began.
        Assert.InRange(bar.FillAmount, 0.01f, m.LoadProgress);
        // The fixture registers a "GamePlay" with one marker object, so this wait does not build
        // the driving world.
        Assert.True(f.Host.RunUntil(() => f.Runtime.Scene.Name == "GamePlay", 120));
    }

    [Fact]
    public void Settings_exit_and_links_work()
    {
        using var f = new MainMenuFixture(rt => rt.App.Settings.PrivacyUrl = "https://example.org/privacy");
        var m = f.Menu;

        f.Click("SettingBtn");
        // Settings open over the main panel, while the garage takes its place.
        Assert.True(f.Shown("SettingPannel") && f.Shown("MainMenuPannel"));
        // The scheme in use shows as the button that cannot be clicked: UIBtn at first, then
        // TiltBtn once scheme 1 is set, with UIBtn free again.
        Assert.False(m.UIBtn.Get<UiButton>().Interactable);
        f.Click("TiltBtn");
        Assert.Equal(1, MobileControls.Of(f.Runtime).Scheme);
        Assert.False(m.TiltBtn.Get<UiButton>().Interactable);
        Assert.True(m.UIBtn.Get<UiButton>().Interactable);
        // The sliders act in different places: sound sets the listener's volume, music sets the
        // volume of the menu's own source.
        m.MySoundSlider.Value = 0.25f;
        Assert.Equal(0.25f, f.Runtime.Audio.ListenerVolume, 3);
        m.MyMusicSlider.Value = 0.1f;
        Assert.Equal(0.1f, m.MyAudioSource.Volume, 3);
        f.Click("BackForAllBtn1");
        Assert.False(f.Shown("SettingPannel"));

        f.Click("PrivaceyBtnFunction");
        Assert.Contains("https://example.org/privacy", f.Runtime.App.OpenedUrls);

        f.Click("ExitBtnFuntion");
        Assert.True(f.Shown("ExitPannel"));
        f.Click("BackForAllBtn0");
        Assert.False(f.Shown("ExitPannel"));
        // Going back closed the dialog, and Click throws for a button that is not active, so it is
        // opened again before the yes.
        f.Click("ExitBtnFuntion");
        f.Click("YesBtnFunctoin");
        Assert.True(f.Runtime.QuitRequested);
    }

    [Fact]
    public void A_purchase_the_coins_do_not_cover_says_so_on_screen_for_a_moment()
    {
        using var f = new MainMenuFixture();
        // Written after the menu has loaded, so the test passes only if the purchase goes by the
        // stored coins of the moment and not by a balance kept from the start.
        f.Runtime.Prefs.SetInt(PrefKeys.TotalCoins, 1200);
        f.Click("GerageBtnFuntion");
        f.Click("RightBtnFunction");
        Assert.False(f.Shown("CoinsShortNotice"));

        f.Click("BuyBtn");
        Assert.True(f.Shown("CoinsShortNotice"));
        // Read from the label, so the test does not fix the price. At a price of 5000 the notice
        // would ask for 5000 - 1200 = 3800 more.
        var price = int.Parse(f.Menu.PriceText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"Not enough coins: {price - 1200} more needed", f.Object("CoinsShortText").Get<UiText>().Text);
        Assert.Equal(1200, f.Runtime.Prefs.GetInt(PrefKeys.TotalCoins));

        f.Host.RunSeconds(3);
        Assert.False(f.Shown("CoinsShortNotice"));

        // Enough coins: the coach is bought and nothing is said.
        f.Runtime.Prefs.SetInt(PrefKeys.TotalCoins, price);
        f.Click("BuyBtn");
        Assert.False(f.Shown("CoinsShortNotice"));
        // Coins equal to the price are enough: the boundary case goes through and leaves 0.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void Panels_play_their_entrance_when_their_flag_turns_on()
    {
        using var f = new MainMenuFixture();
        var garage = f.Object("GeragePannel").Get<UiRect>();
        var bar = f.Object("GarageBar").Get<UiRect>();
        // The resting place is read before the click, because the entrance moves the bar away from
        // it and has to bring it back.
        var home = bar.Position;

        f.Click("GerageBtnFuntion");
        // Click has run one frame, so the entrance is caught under way: alpha short of 1 and the
        // bar off its place. After 0.4 seconds more both must have arrived exactly.
        Assert.InRange(garage.Alpha, 0f, 0.99f);
        Assert.NotEqual(home, bar.Position);
        f.Host.RunSeconds(0.4);
        Assert.Equal(1f, garage.Alpha);
        Assert.Equal(home, bar.Position);

        f.Click("BackForAllBtn3");
        Assert.True(f.Shown("MainMenuPannel"));
        // Leaving the garage also puts its models away and brings the display copy back, as when
        // the menu opened.
        Assert.All(f.Menu.BikeArray, o => Assert.False(o.IsActive));
        Assert.True(f.Shown("ShowroomCoach0"));
    }

    /// <summary>
    /// Climbs from the object itself through its parents and returns the first of the three panels
    /// it meets, or null when it lies in none of them.
    /// </summary>
    private static SceneObject PanelOf(SceneObject o, MainMenuMannager m)
    {
        var panels = new[] { m.MainMenuPannel, m.GeragePannel, m.LevelPannel };
        for (var t = o.Transform; t != null; t = t.Parent)
            if (panels.Contains(t.Object)) return t.Object;
        return null;
    }
}
