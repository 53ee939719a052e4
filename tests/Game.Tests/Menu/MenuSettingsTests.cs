/*
 * Covers the settings panel: the control scheme, the two volume sliders and the link buttons. The
 * tests call the handlers directly and compare what lands in the store, on the runtime and on the
 * menu's own objects. What sits on the runtime, such as the scheme and the listener volume,
 * carries over into the next scene, while the music volume belongs to a source in the menu scene
 * and goes with it.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class MenuSettingsTests
{
    [Theory]
    [InlineData(0, "UIBtn")]
    [InlineData(1, "TiltBtn")]
    [InlineData(2, "SteeringBtn")]
    public void A_scheme_button_marks_itself_chosen_stores_the_choice_and_sets_the_scheme(int scheme, string chosen)
    {
        using var t = MenuTestScene.Start();
        // Starts from a different scheme, 2 for case 0 and 0 for the others, so the result cannot
        // be a value that was already there.
        MobileControls.Of(t.Runtime).SetScheme(scheme == 0 ? 2 : 0);

        t.Menu.ChangeControllerBtnFunction(scheme);

        // The chosen button is the one that can no longer be pressed; the other two stay active.
        foreach (var b in new[] { "UIBtn", "TiltBtn", "SteeringBtn" }) Assert.Equal(b != chosen, t.Interactable(b));
        Assert.Equal(scheme, t.Prefs.GetInt(PrefKeys.ContollerInter));
        Assert.Equal(scheme, MobileControls.Of(t.Runtime).Scheme);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_unknown_scheme_changes_nothing(int scheme)
    {
        using var t = MenuTestScene.Start();
        // Scheme 1 is set first, so that a fallback to 0 would show up as a change.
        t.Menu.ChangeControllerBtnFunction(1);

        t.Menu.ChangeControllerBtnFunction(scheme);

        Assert.False(t.Interactable("TiltBtn"));
        Assert.True(t.Interactable("UIBtn"));
        Assert.True(t.Interactable("SteeringBtn"));
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.ContollerInter));
        Assert.Equal(1, MobileControls.Of(t.Runtime).Scheme);
    }

    [Fact]
    public void The_sliders_set_the_listener_and_the_menu_music_volumes()
    {
        using var t = MenuTestScene.Start();
        t.Menu.MySoundSlider.Value = 0.25f;
        t.Menu.MyMusicSlider.Value = 0.6f;

        t.Menu.SoundSliderBtnFuntion();
        t.Menu.MusicSliderBtnFunction();

        Assert.Equal(0.25f, t.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.6f, t.Menu.MyAudioSource.Volume);
    }

    [Fact]
    public void The_scheme_and_the_sound_volume_outlive_the_menu_but_its_music_volume_does_not()
    {
        using var t = MenuTestScene.Start();
        t.Menu.ChangeControllerBtnFunction(1);
        // Zero differs from the 0.8 of the driving scene's music, so a menu volume carried over
        // would be noticed there.
        t.Menu.MySoundSlider.Value = 0f;
        t.Menu.MyMusicSlider.Value = 0f;
        t.Menu.SoundSliderBtnFuntion();
        t.Menu.MusicSliderBtnFunction();

        t.Menu.YesGamePlayLoadFunction();
        t.Host.Step();

        Assert.Equal("GamePlay", t.Runtime.Scene.Name);
        Assert.Equal(1, MobileControls.Of(t.Runtime).Scheme);
        Assert.Equal(0f, t.Runtime.Audio.ListenerVolume);
        // The driving scene's source keeps the volume its own builder gave it.
        Assert.Equal(MenuTestScene.GamePlayMusicVolume, t.Find(MenuTestScene.GamePlayMusic).Get<SoundSource>().Volume);
    }

    [Fact]
    public void The_link_buttons_open_the_addresses_from_the_settings()
    {
        using var t = MenuTestScene.Start(configure: rt =>
        {
            rt.App.Settings.MoreAppsUrl = "https://example.org/apps";
            rt.App.Settings.DownloadUrl = "https://example.org/download";
            rt.App.Settings.PrivacyUrl = "https://example.org/privacy";
        });

        t.Menu.MoreAppsBtnFuntion();
        t.Menu.DownloadBtnFunction();
        t.Menu.PrivaceyBtnFunction();

        // The comparison includes order, so it also ties each button to its own address.
        Assert.Equal(new[] { "https://example.org/apps", "https://example.org/download", "https://example.org/privacy" }, t.Runtime.App.OpenedUrls);
    }

    [Fact]
    public void A_link_without_an_address_only_writes_a_log_line()
    {
        // Only the download address is set, and to blanks; the other two keep their defaults. All
        // three must count as having no address.
        using var t = MenuTestScene.Start(configure: rt => rt.App.Settings.DownloadUrl = "   ");
        int logFrom = Log.Count;

        t.Menu.MoreAppsBtnFuntion();
        t.Menu.DownloadBtnFunction();
        t.Menu.PrivaceyBtnFunction();

        Assert.Empty(t.Runtime.App.OpenedUrls);
        var lines = Log.Since(logFrom);
        Assert.Contains("No address set for the list of other apps", lines);
        Assert.Contains("No address set for the download page", lines);
        Assert.Contains("No address set for the privacy page", lines);
    }
}
