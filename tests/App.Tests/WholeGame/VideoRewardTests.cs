namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class VideoRewardTests
{
    /// <summary>
    /// Presses a video button until a video has played: a press while no video is loaded only
    /// asks for one, so a player presses again once it has come in.
    /// </summary>
    private static void WatchVideo(GameSession game, string button, Func<bool> rewarded)
    {
        for (int press = 0; press < 3 && !rewarded(); press++)
        {
            bool loaded = MyAdmobAds_Manager.Instance?.rewardedAd?.IsLoaded() == true;
            game.Press(button);
            if (loaded) game.RunUntilAds(rewarded, 30, $"the reward of {button}");
            else game.RunUntilAds(() => MyAdmobAds_Manager.Instance?.rewardedAd?.IsLoaded() == true, 30, $"a video for {button}");
        }
        Assert.True(rewarded(), $"{button} paid no reward");
    }

    [Fact]
    public void Videos_pay_in_the_menu_start_the_driving_scene_and_pay_and_double_on_the_completion_panel()
    {
        using var game = new GameSession();

        WatchVideo(game, "Earn200DolloarFree", () => game.Coins == 200);

        // Watching the video before a run loads the driving scene once it has paid out.
        game.Press("GerageBtnFuntion");
        game.Press("SelectBtn");
        game.Press("LevelBtn0");
        game.Press("FinalPlayBtn");
        WatchVideo(game, "YesWatchVideoBtnFunction", () => game.SceneName == GameSession.Driving);
        game.WaitForScene(GameSession.Driving);
        Assert.Equal(200, game.Coins);

        game.PlaceAt(GameSession.StartZone(0));
        game.TakeJob(route: 0);
        game.PlaceAt(GameSession.FinalZone(1));
        game.LetPassengersOff();
        Assert.Equal(720, game.Coins);

        WatchVideo(game, "GetFreeCoinBtnFunction", () => game.Coins == 920);
        WatchVideo(game, "WatchVideoToDoubleRewardBtFunction", () => game.Coins == 1840);
        Assert.True(game.Shown("GameClearPannel"));
    }
}
