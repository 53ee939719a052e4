namespace Coachline.Game.Tests.Traffic;

[Collection(RunStateCollection.Name)]
public class TrafficSceneTests
{
    private static GameTestHost Start(string traffic = null, bool fromCommandLine = false)
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        if (traffic != null)
        {
            game.Runtime.App.Settings.Traffic = traffic;
            game.Runtime.App.Settings.TrafficFromCommandLine = fromCommandLine;
        }
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        game.Load(SceneNames.GamePlay);
        return game;
    }

    [Theory]
    [InlineData(null, TrafficDensity.Normal)]
    [InlineData("heavy", TrafficDensity.Heavy)]
    [InlineData("off", TrafficDensity.Off)]
    public void The_roads_fill_to_the_density_of_the_settings_around_the_coach(string setting, TrafficDensity expected)
    {
        using var game = Start(setting);
        game.RunSeconds(2);
        var traffic = TrafficSystem.Of(game.Scene);
        Assert.Equal(expected, traffic.Density);
        Assert.Equal(TrafficSettings.VehiclesFor(expected), traffic.LiveCount);
        int shown = 0;
        foreach (var body in traffic.Bodies) if (body.IsActive) shown++;
        Assert.Equal(traffic.LiveCount, shown);
    }

    [Fact]
    public void The_pause_panel_button_steps_the_density_keeps_the_choice_and_changes_the_roads()
    {
        using var game = Start("light", fromCommandLine: true);
        game.RunSeconds(1);
        var button = game.Scene.FindIncludingInactive("TrafficBtn");
        var chooser = button.Get<TrafficDensityChooser>();
        chooser.Next();
        var traffic = TrafficSystem.Of(game.Scene);
        Assert.Equal(TrafficDensity.Normal, traffic.Density);
        Assert.Equal((int)TrafficDensity.Normal + 1, game.Prefs.GetInt(TrafficSettings.DensityKey));
        Assert.Equal("Normal", chooser.Label.Text);
        // The player's choice now holds over the settings file's.
        Assert.Equal(TrafficDensity.Normal, TrafficSettings.Current(game.Runtime.App.Settings, game.Prefs));
        game.RunSeconds(3);
        Assert.True(traffic.LiveCount > TrafficSettings.VehiclesFor(TrafficDensity.Light));
    }
}
