/*
 * Checks the job board of the driving scene: the texts it shows for a city, what choosing a job
 * changes, and the route table. The board tests store a city in the preferences, open the board
 * through ParkingStartingStopFunction and then, in most cases, pick a route with
 * SelectBtnFunction. The run state is static, so the constructor resets it before it starts the
 * fixture, and the class belongs to the run state collection. The last test reads only RouteTable
 * and needs nothing from the scene.
 */
namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class JobBoardTests : IDisposable
{
    /// <summary>
    /// The index is the city number used by the test rows for both ends of a job, so the order
    /// matters: city 0 with destination 1 must read London to Glasgow.
    /// </summary>
    private static readonly string[] Names = { "London", "Glasgow", "Chichester", "YorkShire", "Birmingham" };
    private readonly DrivingFixture _f;

    public JobBoardTests()
    {
        MyStaticMannager.ResetRunState();
        _f = DrivingFixture.Start();
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The city has to be stored before the call, because the controller takes it from the
    /// preferences when the board opens. A second call in the same test reopens the board for
    /// another city.
    /// </summary>
    private void OpenBoard(int city)
    {
        _f.Prefs.SetInt(PrefKeys.City, city);
        _f.Controller.ParkingStartingStopFunction();
    }

    [Theory]
    [InlineData(0, 0, 1, "1224km", "12 h 20 m", 500, 4)]
    [InlineData(0, 1, 2, "1500km", "24 h 35 m", 1200, 7)]
    [InlineData(0, 2, 3, "1425km", "23 h 20 m", 1000, 8)]
    [InlineData(0, 3, 4, "1400km", "23 h 00 m", 900, 8)]
    [InlineData(1, 0, 0, "1224km", "24 h 20 m", 500, 8)]
    [InlineData(1, 1, 2, "1420km", "23 h 00 m", 980, 8)]
    [InlineData(1, 2, 3, "1300km", "22 h 20 m", 750, 8)]
    [InlineData(1, 3, 4, "1340km", "22 h 40 m", 780, 8)]
    [InlineData(2, 0, 0, "1500km", "24 h 35 m", 1200, 8)]
    [InlineData(2, 1, 1, "1420km", "24 h 00 m", 980, 8)]
    [InlineData(2, 2, 3, "1120km", "15 h 50 m", 600, 8)]
    [InlineData(2, 3, 4, "1180km", "16 h 00 m", 650, 8)]
    [InlineData(3, 0, 0, "1424km", "23 h 20 m", 1000, 8)]
    [InlineData(3, 1, 1, "1300km", "22 h 20 m", 750, 8)]
    [InlineData(3, 2, 2, "1120km", "15 h 50 m", 600, 8)]
    [InlineData(3, 3, 4, "980km", "10 h 12 m", 350, 8)]
    [InlineData(4, 0, 0, "1400km", "23 h 00 m", 900, 8)]
    [InlineData(4, 1, 1, "1340km", "22 h 40 m", 780, 8)]
    [InlineData(4, 2, 2, "1180km", "16 h 00 m", 650, 8)]
    [InlineData(4, 3, 3, "980km", "10 h 12 m", 350, 8)]
    public void Each_job_shows_its_row_and_choosing_it_applies_it(int city, int route, int destination, string distance, string time, int pay, int minutes)
    {
        var c = _f.Controller;
        OpenBoard(city);

        Assert.Equal(Names[city], c.JobFromCityText[route].Text);
        Assert.Equal(Names[destination], c.JobToCityText[route].Text);
        Assert.Equal(distance, c.JobDistanceText[route].Text);
        Assert.Equal(time, c.JobTimeText[route].Text);
        Assert.Equal("$" + pay, c.JobDollerText[route].Text);
        Assert.Equal(Names[city], c.CityName.Text);

        c.SelectBtnFunction(route);

        Assert.Equal(pay, _f.Prefs.GetInt(PrefKeys.JobMoney));
        Assert.Equal(minutes, MyStaticMannager.minutes);
        // Checks what stays off as well as what goes on. For city 2 and route 1 only final stop 1
        // and route object [2][1] may be active, out of 5 stops and 20 route objects.
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == destination, _f.FinalStop(k).IsActive);
            for (int r = 0; r < 4; r++) Assert.Equal(k == city && r == route, _f.Routes(k)[r].IsActive);
        }
    }

    [Fact]
    public void Opening_the_board_enters_the_door_view_with_every_job_button_usable()
    {
        var c = _f.Controller;
        OpenBoard(3);

        Assert.True(c.AllRoutesPannel.IsActive);
        Assert.False(c.GamePlayPannel.IsActive);
        Assert.True(_f.Ui.GetFlag(AnimatorFlags.SelectJobPannel));
        Assert.False(_f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        Assert.All(c.lvlbtn, b => Assert.True(b.Get<UiButton>().Interactable));

        var anchor = c.MyBusDoorCameraPos[0].Transform;
        Assert.True(c.DoorCamera.IsActive);
        Assert.Same(anchor, c.DoorCamera.Transform.Parent);
        // Positions are compared within a small tolerance, since the camera's world position is
        // computed through its parent and may carry rounding.
        Assert.True(System.Numerics.Vector3.Distance(anchor.Position, c.DoorCamera.Transform.Position) < 1e-4f);
        Assert.False(c.MainCamera.Get<Camera>().Enabled);
        Assert.False(c.MainCamera.Get<ListeningPoint>().Enabled);

        // The camera rides with the coach.
        _f.Bus().Transform.Position += new System.Numerics.Vector3(10, 0, 0);
        Assert.True(System.Numerics.Vector3.Distance(anchor.Position, c.DoorCamera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Choosing_a_job_hands_over_to_the_doors_and_closes_every_starting_stop()
    {
        var c = _f.Controller;
        OpenBoard(1);
        c.SelectBtnFunction(2);

        Assert.False(c.AllRoutesPannel.IsActive);
        Assert.False(_f.Ui.GetFlag(AnimatorFlags.SelectJobPannel));
        Assert.True(c.DoorPannel.IsActive);
        Assert.True(c.StartingDoorOpenBtn.IsActive);
        // All five starting stops must close, not just the one of city 1 where the board was
        // opened.
        for (int k = 0; k < 5; k++) Assert.False(_f.StartingStop(k).IsActive);
        // The countdown and the coach wait for the doors.
        Assert.False(MyStaticMannager.Timmer);
        Assert.False(c.Timmer.IsActive);
    }

    [Theory]
    [InlineData(5, 0, "Chichester", "$1200")]  // a board of a city without jobs keeps the texts it showed last
    [InlineData(7, 3, "Chichester", "$1200")]
    [InlineData(0, 4, "London", "$500")]
    [InlineData(0, -1, "London", "$500")]
    public void A_city_or_route_without_a_job_changes_nothing_but_the_panels(int city, int route, string from, string firstPay)
    {
        var c = _f.Controller;
        // Opening city 2 first gives the board known texts, Chichester and $1200, which a city
        // without jobs must then leave standing.
        OpenBoard(2);
        // No job pays 777 or allows 3 minutes, so finding these values later proves that nothing
        // was written over them.
        _f.Prefs.SetInt(PrefKeys.JobMoney, 777);
        MyStaticMannager.minutes = 3;

        OpenBoard(city);
        Assert.Equal(from, c.JobFromCityText[0].Text);
        Assert.Equal(firstPay, c.JobDollerText[0].Text);
        Assert.True(c.AllRoutesPannel.IsActive);

        // Cities 5 and 7 have no jobs at all, while city 0 has routes 0 to 3, so 4 and -1 miss its
        // range on either side.
        c.SelectBtnFunction(route);
        Assert.Equal(777, _f.Prefs.GetInt(PrefKeys.JobMoney));
        Assert.Equal(3, MyStaticMannager.minutes);
        for (int k = 0; k < 5; k++)
        {
            Assert.False(_f.FinalStop(k).IsActive);
            Assert.All(_f.Routes(k), r => Assert.False(r.IsActive));
            Assert.False(_f.StartingStop(k).IsActive);
        }
        // The panels still move on as after a valid choice: the board closes and the door button
        // can be reached.
        Assert.False(c.AllRoutesPannel.IsActive);
        Assert.True(c.StartingDoorOpenBtn.IsActiveInTree);
    }

    [Fact]
    public void Table_routes_go_to_the_other_cities_in_ascending_order()
    {
        // Rows are cities and columns are routes. A city skips itself, so routes below its own
        // number keep that number and the rest move up by one: from city 2, route 1 goes to 1 and
        // route 2 goes to 3.
        int[][] destinations =
        {
            new[] { 1, 2, 3, 4 },
            new[] { 0, 2, 3, 4 },
            new[] { 0, 1, 3, 4 },
            new[] { 0, 1, 2, 4 },
            new[] { 0, 1, 2, 3 },
        };
        // Five cities with four destinations each make 20 rows.
        Assert.Equal(20, RouteTable.All.Count);
        foreach (var row in RouteTable.All)
        {
            Assert.Equal(destinations[row.City][row.Route], row.Destination);
            // Looking a row up by its own city and route ties Get to the list. Two different rows
            // under one key could not both pass.
            Assert.Equal(row, RouteTable.Get(row.City, row.Route));
        }
    }
}
