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
        // Each job's driving record, read as the job completes: the roads carry normal traffic.
        var records = new List<string>();
        ((AutoplayAdapter)autoplay).Player.JobCompleted += _ =>
        {
            var traffic = Coachline.Game.Traffic.TrafficSystem.Of(game.Runtime.Scene);
            Assert.True(traffic?.Simulation != null && traffic.LiveCount > 0, "traffic on the roads");
            var score = traffic.Record.Score;
            records.Add($"red lights {score.RedLights}, collisions {score.VehicleCollisions}");
        };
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
            // The first, short job is driven clean through the town traffic and its lights: no red
            // light run, no vehicle touched.
            Assert.Equal(2, records.Count);
            Assert.Equal("red lights 0, collisions 0", records[0]);
            foreach (var stage in new[] { "job01-menu", "job01-garage", "job01-jobboard", "job01-boarding", "job01-driving", "job01-arrival", "job01-complete", "job02-complete" })
                Assert.Contains(Path.Combine(dir, stage + ".png"), shots);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
