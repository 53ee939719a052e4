/*
 * Drives one job from city 0 to city 1 and checks what arrival pays and how the screen changes.
 * The constructor clears the static run state and then loads the scene; DriveLondonToGlasgow takes
 * the controller through its calls in play order and returns once the final stop is switched off.
 * The tests seed preferences before that drive and read preferences and HUD texts after it.
 */
namespace Coachline.Game.Tests.Driving;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because the run
/// state is static.
/// </summary>
[Collection(RunStateCollection.Name)]
public sealed class ArrivalTests : IDisposable
{
    private readonly DrivingFixture _f;

    public ArrivalTests()
    {
        MyStaticMannager.ResetRunState();
        _f = DrivingFixture.Start(frameTime: 0.02f);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    // London to Glasgow, parked in Glasgow's destination stop until its bar is full.
    private void DriveLondonToGlasgow(float minutesLeft)
    {
        _f.Prefs.SetInt(PrefKeys.City, 0);
        _f.Controller.ParkingStartingStopFunction();
        _f.Controller.SelectBtnFunction(0);
        _f.Controller.DoorCloseWaitFunction();
        // Route 0 is the selected job; route 3 is lit by hand so the later all-routes-off check
        // covers more than that job's own route.
        _f.Controller.SwatRoutes[3].IsActive = true;
        MyStaticMannager.minutes = minutesLeft;
        MyStaticMannager.seconds = 45;

        var zone = _f.FinalStop(1).Get<LevelClearParking>();
        _f.Step();
        _f.ParkAllMarkers(zone);
        MyStaticMannager.MyGameStart = false; // hold the countdown so the minutes stay as set
        Assert.True(_f.Game.RunUntil(() => !zone.Object.IsActive, 200));
    }

    /// <summary>
    /// 500 job money plus the bonus gives the revenue: 20 with 1 or 3 minutes left makes 520, 10
    /// with none left makes 510.
    /// </summary>
    [Theory]
    [InlineData(1f, 20, 520)]
    [InlineData(3f, 20, 520)]
    [InlineData(0f, 10, 510)]
    public void Arrival_pays_bonus_comfort_and_job_into_the_coins_at_once(float minutesLeft, int bonus, int revenue)
    {
        var c = _f.Controller;
        _f.Prefs.SetInt(PrefKeys.TotalCoins, 1000);
        DriveLondonToGlasgow(minutesLeft);

        Assert.Equal(1, _f.Prefs.GetInt(PrefKeys.DestneyCity));
        Assert.Equal("Glasgow", c.DestenyCityText.Text);
        Assert.Equal("15 KM", c.PessangerTravelText.Text);
        Assert.Equal("$0", c.PessangerComfertText.Text);
        Assert.Equal("$" + bonus, c.TimeBonusText.Text);
        Assert.Equal("$500", c.JobMoneyText.Text);
        Assert.Equal("$" + revenue, c.TotalRevneuText.Text);
        Assert.Equal(bonus, _f.Prefs.GetInt(PrefKeys.TimeBounas));
        Assert.Equal(revenue, _f.Prefs.GetInt(PrefKeys.TotalRevenue));
        Assert.Equal(1000 + revenue, _f.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.False(_f.Prefs.HasKey(PrefKeys.PlayerComfort));

        Assert.False(c.GamePlayPannel.IsActive);
        Assert.False(_f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        Assert.True(c.DoorPannel.IsActive);
        Assert.True(c.EndPointDoorOpenBtn.IsActive);
        Assert.True(c.DoorCamera.IsActive);
        Assert.False(MyStaticMannager.Timmer);
        Assert.False(c.Timmer.IsActive);
        Assert.True(_f.Body().IsFrozen);
        for (int k = 0; k < 5; k++) Assert.All(_f.Routes(k), r => Assert.False(r.IsActive));

        // The HUD keeps showing the payout, in this run and the next.
        _f.Step();
        Assert.Equal("$" + revenue, c.TotalRevneuText.Text);
        Assert.All(c.TotalCoinsText, t => Assert.Equal((1000 + revenue).ToString(), t.Text));
    }

    /// <summary>
    /// A balance of int.MaxValue - 100 plus 520 would pass the limit by 420, so it stops there;
    /// int.MinValue plus 520 fits and is added normally.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 520)]
    public void Coins_stop_at_the_32_bit_limit_instead_of_wrapping(int coins, int expected)
    {
        _f.Prefs.SetInt(PrefKeys.TotalCoins, coins);
        DriveLondonToGlasgow(2f);
        Assert.Equal(expected, _f.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void A_damaged_comfort_value_cannot_wrap_the_revenue()
    {
        // The 520 from job and bonus comes on top of this, so the revenue sum must stop at the
        // limit, and so must the coins.
        _f.Prefs.SetInt(PrefKeys.PlayerComfort, int.MaxValue);
        DriveLondonToGlasgow(2f);
        Assert.Equal(int.MaxValue, _f.Prefs.GetInt(PrefKeys.TotalRevenue));
        Assert.Equal(int.MaxValue, _f.Prefs.GetInt(PrefKeys.TotalCoins));
    }
}
