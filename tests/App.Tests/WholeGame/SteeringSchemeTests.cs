/*
 * Carries a steering choice across two starts of the game. The first session presses a button in
 * the settings and is disposed; the integer it saved is then seeded into a second session, which
 * must report that scheme, mark its button as chosen and show its controls while driving. A
 * further test seeds the choice and loads the driving scene without the menu.
 */
namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class SteeringSchemeTests
{
    // The choice made in one start of the game, as its save holds it afterwards.
    private static int ChooseInTheMenu(string button)
    {
        using var first = new GameSession();
        first.Press("SettingBtn");
        first.Press(button);
        return first.Prefs.GetInt(PrefKeys.ContollerInter);
    }

    [Theory]
    [InlineData("TiltBtn", MobileControls.Tilt, "TiltHint")]
    [InlineData("SteeringBtn", MobileControls.SteeringWheel, "SteeringWheel")]
    public void The_stored_scheme_is_in_force_and_shown_as_chosen_after_a_restart(string button, int scheme, string controls)
    {
        int stored = ChooseInTheMenu(button);
        Assert.Equal(scheme, stored);

        using var game = new GameSession(p => p.SetInt(PrefKeys.ContollerInter, stored));
        Assert.Equal(scheme, MobileControls.Of(game.Runtime).Scheme);
        game.Press("SettingBtn");
        // The button of the scheme in force cannot be pressed, while UIBtn, which belongs to
        // another scheme, still can.
        Assert.False(game.Runtime.Find(button).Get<UiButton>().Interactable);
        Assert.True(game.Runtime.Find("UIBtn").Get<UiButton>().Interactable);
        game.Press("BackForAllBtn1");

        game.MenuToDriving();
        game.RunUntil(() => game.Shown(controls), 2, "the stored scheme's controls while driving");
        Assert.False(game.Shown("SteerButtons"));
        game.Press("PauseBtnFunction");
        Assert.False(game.Runtime.Find(button).Get<UiButton>().Interactable);
        Assert.True(game.Runtime.Find("UIBtn").Get<UiButton>().Interactable);
    }

    [Fact]
    public void A_start_straight_into_the_driving_scene_drives_with_the_stored_scheme()
    {
        using var game = new GameSession(p =>
        {
            p.SetInt(PrefKeys.ContollerInter, MobileControls.Tilt);
            // The menu is skipped here, so the coach number is seeded along with the scheme.
            p.SetInt(PrefKeys.BikeNumber, 0);
        });
        game.Runtime.LoadSceneNow(GameSession.Driving);
        game.WaitForScene(GameSession.Driving);
        game.RunUntil(() => game.Shown("TiltHint"), 2, "the tilt hint while driving");
        Assert.Equal(MobileControls.Tilt, MobileControls.Of(game.Runtime).Scheme);
    }
}
