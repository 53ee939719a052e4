/*
 * Drives the loaded "GamePlay" scene by key presses alone and checks the pause flag, the pause
 * panel and the horn's entry in the audio history.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class KeyboardShortcutsTests
{
    private static void Press(GameTestHost game, Key key) => game.Host.PressKey(key);

    [Fact]
    public void P_and_escape_pause_and_resume_and_h_sounds_the_horn()
    {
        using var game = new GameTestHost();
        GameScenes.Register(game.Runtime.Scenes);
        game.Load("GamePlay");
        game.Step(3);

        Press(game, Key.P);
        Assert.False(MyStaticMannager.MyGameStart);
        Assert.NotNull(game.Runtime.Find("GamePausePannel"));

        Press(game, Key.Escape);
        Assert.True(MyStaticMannager.MyGameStart);
        Assert.Null(game.Runtime.Find("GamePausePannel"));

        // Emptied first, so a horn event found below was recorded after this point and not while
        // loading or pausing.
        game.Runtime.Audio.ClearHistory();
        Press(game, Key.H);
        Assert.Contains(game.Runtime.Audio.History, e => e.Kind == AudioEventKind.Play && e.Source.Object.Name == "HornAudioSource");
    }
}
