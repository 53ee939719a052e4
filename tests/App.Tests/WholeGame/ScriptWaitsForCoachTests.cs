namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class ScriptWaitsForCoachTests
{
    /// <summary>
    /// Straight after `scene GamePlay` the coach is not out yet: the commands that need it wait for
    /// it, and with no coach to come they fail with the reason after a few seconds.
    /// </summary>
    [Fact]
    public void Place_and_drive_wait_for_the_coach_of_a_scene_just_loaded_and_say_so_when_none_comes()
    {
        using var game = new GameSession();
        string output = game.RunScript("""
            scene GamePlay
            place-at SwatParkingStartingStop
            until AllRoutesPannel active 10
            scene MainMenu
            place-at SwatParkingStartingStop
            drive-to SwatParkingStartingStop
            """, seconds: 60, failures: 2);
        Assert.Contains("place-at SwatParkingStartingStop => placed in SwatParkingStartingStop", output);
        Assert.Contains("until AllRoutesPannel active 10 => active", output);
        string reason = $"no coach came out within {ScriptRunner.CoachWaitSeconds.ToString(CultureInfo.InvariantCulture)} s";
        Assert.Contains($"FAIL line 5: place-at SwatParkingStartingStop => {reason}", output);
        Assert.Contains($"FAIL line 6: drive-to SwatParkingStartingStop => {reason}", output);
    }
}
