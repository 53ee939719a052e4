namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class AutoplayTests
{
    [Fact]
    public void Autoplay_plays_from_the_menu_through_two_jobs_and_stops()
    {
        using var game = new GameSession();
        string dir = Path.Combine(Path.GetTempPath(), "coachline-autoplay-" + Guid.NewGuid().ToString("N"));
        var shots = new List<string>();
        var autoplay = GameTools.Autoplay(game.Runtime, 2, dir);
        autoplay.Screenshot = shots.Add;
        try
        {
            double limit = 1800;
            while (autoplay.Tick())
            {
                Assert.True(game.Time < limit, $"two jobs not done within {limit} s ({autoplay.JobsCompleted} done)");
                game.Step();
            }
            Assert.Equal(2, autoplay.JobsCompleted);
            Assert.False(autoplay.Tick());
            var player = ((AutoplayAdapter)autoplay).Player;
            Assert.Equal(0, player.Failures);
            Assert.Equal(0, player.DriveFailures);
            // Two jobs to two different cities, each paid on arrival.
            Assert.True(player.Visits.Count(v => v > 0) >= 3);
            Assert.True(game.Coins >= 2 * 350);
            Assert.True(game.Shown("GameClearPannel"));
            foreach (var stage in new[] { "job01-menu", "job01-garage", "job01-jobboard", "job01-boarding", "job01-driving", "job01-arrival", "job01-complete", "job02-complete" })
                Assert.Contains(Path.Combine(dir, stage + ".png"), shots);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
