namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class JobTests
{
    // The first countdown of a run has minutes left on arrival straight after departure: bonus 20.
    private const int TimeBonus = 20;

    /// <summary>
    /// A scenario script from the menu to the completion panel for route 0 of a city. The coach is
    /// put at the stops (London's it drives to from the depot), so each zone's own fill bar
    /// decides when the game goes on.
    /// </summary>
    [Theory]
    [InlineData(0, "drive-to")]
    [InlineData(1, "place-at")]
    [InlineData(2, "place-at")]
    [InlineData(3, "place-at")]
    [InlineData(4, "place-at")]
    public void A_job_from_each_city_pays_its_route_at_the_destination(int city, string approach)
    {
        var job = RouteTable.Get(city, 0);
        int paid = job.Pay + TimeBonus;
        using var game = new GameSession();
        string output = game.RunScript($"""
            click GerageBtnFuntion
            click SelectBtn
            click LevelBtn0
            click FinalPlayBtn
            click PlayNoBtnFunction
            until CanvasMannager active 10
            {approach} {GameSession.StartZone(city)}
            until AllRoutesPannel active 10
            expect-pref City {city}
            expect-text JobDollerText0 {job.PayText}
            click lvlbtn0
            expect-active {GameSession.FinalZone(job.Destination)} true
            click StartingDoorOpenBtn
            until StartingDoorCloseBtn active 90
            click StartingDoorCloseBtn
            until DoorPannel inactive 10
            place-at {GameSession.FinalZone(job.Destination)}
            until EndPointDoorOpenBtn active 10
            expect-pref DestneyCity {job.Destination}
            expect-pref JobMoney {job.Pay}
            expect-pref TotalCoins {paid}
            click EndPointDoorOpenBtn
            until EndPointDoorCloseBtn active 40
            click EndPointDoorCloseBtn
            until GameClearPannel active 5
            expect-text DestenyCityText {job.DestinationName}
            expect-text TotalRevneuText ${paid}
            click NextBtnFunction
            expect-active {GameSession.StartZone(city)} true
            expect-active {GameSession.StartZone(job.Destination)} true
            expect-pref TotalCoins {paid}
            """, seconds: 400);
        Assert.Contains($"{approach} {GameSession.StartZone(city)} => {(approach == "drive-to" ? "parked" : "placed")} in {GameSession.StartZone(city)}", output);
    }

    [Fact]
    public void The_autopilot_drives_a_whole_job_from_the_depot_to_the_completion_panel()
    {
        using var game = new GameSession();
        game.MenuToDriving(startPoint: 0);
        Assert.Equal("MyPlayer0", game.Coach.Object.Name);

        // From London's depot to its starting stop, then London to Glasgow against four minutes.
        game.DriveTo(GameSession.StartZone(0));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.City));
        game.TakeJob(route: 0);
        double departed = game.Time;
        game.DriveTo(GameSession.FinalZone(1));

        Assert.True(game.Coach.IsFrozen, "the destination zone holds the coach");
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.DestneyCity));
        Assert.Equal(500 + TimeBonus, game.Coins);
        Assert.True(game.Time - departed < 340, "arrived within the countdown");
        game.LetPassengersOff();
        game.Press("NextBtnFunction");
        Assert.False(game.Coach.IsFrozen);
        Assert.True(game.Shown(GameSession.StartZone(1)));
    }

    [Fact]
    public void A_coach_bought_in_the_garage_is_the_one_driven_through_a_job()
    {
        // Which coach drives is all this checks, so the roads are kept empty.
        using var game = new GameSession(prefs => prefs.SetInt(PrefKeys.TotalCoins, 5000), settings: s => { s.Traffic = "off"; s.TrafficFromCommandLine = true; });
        game.MenuToDriving(startPoint: 1, inGarage: () =>
        {
            game.Press("RightBtnFunction");
            game.Press("BuyBtn");
            Assert.Equal(0, game.Coins);
            Assert.Equal(1, game.Prefs.GetInt(CoachCatalogue.CityHopperName));
        });
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.Equal("MyPlayer1", game.Coach.Object.Name);

        // Glasgow's depot is start point 1; the job is Glasgow to London, driven all the way.
        game.PlaceAt(GameSession.StartZone(1));
        game.TakeJob(route: 0);
        game.DriveTo(GameSession.FinalZone(0));
        Assert.Equal(500 + TimeBonus, game.Coins);
        game.LetPassengersOff();
    }
}
