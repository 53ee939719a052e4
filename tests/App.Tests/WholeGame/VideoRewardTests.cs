/*
 * Plays reward videos inside whole game sessions and follows the coin balance they leave. The
 * first test presses buttons through WatchVideo, which copes with a video that has not loaded yet.
 * The others run scripts in sessions from WithShippedAdTimings, where loading and playing take as
 * long as the default Settings say, so their waits have to fit those times.
 */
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
        // Three presses are the limit: one may go on asking for a video and the next plays it.
        // Testing the reward before each press keeps a paid button from being pressed again.
        for (int press = 0; press < 3 && !rewarded(); press++)
        {
            // Readiness is read before the press because it decides what to wait for afterwards:
            // the reward if a video was there to play, otherwise the arrival of one.
            bool loaded = MyAdmobAds_Manager.Instance?.rewardedAd?.IsReady == true;
            game.Press(button);
            if (loaded) game.RunUntil(rewarded, 30, $"the reward of {button}");
            else game.RunUntil(() => MyAdmobAds_Manager.Instance?.rewardedAd?.IsReady == true, 30, $"a video for {button}");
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
        // The reward here is the scene change. The balance stays at 200, so this video adds no
        // coins.
        WatchVideo(game, "YesWatchVideoBtnFunction", () => game.SceneName == GameSession.Driving);
        game.WaitForScene(GameSession.Driving);
        Assert.Equal(200, game.Coins);

        game.PlaceAt(GameSession.StartZone(0));
        game.TakeJob(route: 0);
        game.PlaceAt(GameSession.FinalZone(1));
        game.LetPassengersOff();
        // 200 from the menu video, 500 for the route and 20 time bonus make 720.
        Assert.Equal(720, game.Coins);

        WatchVideo(game, "GetFreeCoinBtnFunction", () => game.Coins == 920);
        // The whole balance doubles, not just the job's pay: 920 becomes 1840, where doubling the
        // 520 earned would give 1440.
        WatchVideo(game, "WatchVideoToDoubleRewardBtFunction", () => game.Coins == 1840);
        Assert.True(game.Shown("GameClearPannel"));
    }

    private static GameSession WithShippedAdTimings() => new(settings: s =>
    {
        // A fresh Settings supplies the default ad times; the session's other settings are left as
        // they are.
        var shipped = new Settings();
        s.AdLoadSeconds = shipped.AdLoadSeconds;
        s.AdVideoSeconds = shipped.AdVideoSeconds;
    });

    [Fact]
    public void A_script_with_the_shipped_timings_gets_its_free_coins_the_same_way_every_run()
    {
        const string script = """
            click Earn200DolloarFree
            wait 3
            click Earn200DolloarFree
            wait 12
            expect-pref TotalCoins 200
            """;
        var runs = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            using var game = WithShippedAdTimings();
            runs.Add(game.RunScript(script, 20));
            Assert.Equal(200, game.Coins);
        }

        // The complete outputs are compared, so a run that differs in any printed line fails even
        // if it paid the 200 coins.
        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(runs[0], runs[2]);
    }

    [Fact]
    public void While_a_video_plays_its_overlay_covers_the_button_and_a_click_there_leaves_the_video_playing()
    {
        using var game = WithShippedAdTimings();

        string output = game.RunScript("""
            until-log "HandleRewardedAdLoaded event received" 3
            click Earn200DolloarFree
            wait 1
            click Earn200DolloarFree
            until-log "HandleRewardedAdRewarded event received for " 12
            expect-pref TotalCoins 200
            """, 20, failures: 1);

        // Only the covered click failed: the clip played on and paid.
        Assert.Contains("FAIL line 4: click Earn200DolloarFree => covered by AdOverlay", output);
    }

    [Fact]
    public void The_readmes_first_job_script_plays_a_job_with_a_video_before_and_after_it()
    {
        using var game = WithShippedAdTimings();

        string output = game.RunScript(RepoFile.ReadmeBlockAfter("A first job from London to Glasgow"), 400);

        Assert.Contains("> drive-to PeshawarParkingFinalStop => parked in PeshawarParkingFinalStop", output);
        // 1040 is twice the 520 that this route pays with its bonus (500 + 20).
        Assert.Equal(1040, game.Coins);
    }
}
