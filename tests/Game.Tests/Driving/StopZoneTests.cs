/*
 * Tests how stops and fuel zones fill their progress bars and what happens when a bar is full.
 * Bars on the coach are driven by calling the watcher's trigger methods directly, one report per
 * call. The starting and final stops are driven by parking four markers in them and running
 * physics steps. A completed stop stores its city before the controller acts on it, so the tests
 * check both the preference and the panel that opens. Frames of 0.02 s keep frames and physics
 * steps in line, which the step counts depend on.
 */
namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class StopZoneTests : IDisposable
{
    private readonly DrivingFixture _f;

    public StopZoneTests()
    {
        MyStaticMannager.ResetRunState();
        // 0.02 s frames: one physics step per frame.
        _f = DrivingFixture.Start(frameTime: 0.02f);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a zone whose tag selects the bar and whose name selects the city. The tests hand it to
    /// the watcher themselves.
    /// </summary>
    private Collider Zone(string name, string tag)
    {
        var zone = _f.Game.Scene.Create(name);
        zone.Tag = tag;
        var volume = zone.Attach<BoxVolume>();
        volume.IsTrigger = true;
        return volume;
    }

    private long Steps => _f.Game.Clock.PhysicsStepCount;

    /// <summary>
    /// The last column is the number of reports until completion. Fuel adds 0.002 a report, so 500
    /// would make one in exact arithmetic, but the summed floats fall short and the 501st completes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(DrivingTags.Fuel, DrivingObjectNames.PetrolBar, 501)]
    [InlineData(DrivingTags.EndPoint, DrivingObjectNames.StopBar, 201)]
    [InlineData(DrivingTags.Parking, DrivingObjectNames.FinalStopBar, 125)]
    public void Coach_bars_complete_on_the_report_that_reaches_one(string tag, string barName, int reports)
    {
        var watcher = _f.Watcher();
        var bar = _f.Game.Object(barName);
        Assert.False(bar.IsActive);
        var zone = Zone("SwatParking", tag);

        // Stops one report early, so the bar must be visible and not yet full.
        for (int i = 1; i < reports; i++) watcher.OnTriggerStay(zone);
        Assert.True(bar.IsActive);
        Assert.True(DrivingFixture.Fill(bar) < 1f);
        Assert.False(_f.Controller.AllRoutesPannel.IsActive);

        watcher.OnTriggerStay(zone);
        Assert.False(bar.IsActive);
        // Picks the progress value that belongs to the tag; completion must set it back to 0.
        Assert.Equal(0f, tag == DrivingTags.Fuel ? watcher.MyFuelValue : tag == DrivingTags.EndPoint ? watcher.MyStopValue : watcher.MyFinalStopValue);
        // Only a parking zone goes further: its city's board opens and the zone switches off.
        bool parking = tag == DrivingTags.Parking;
        Assert.Equal(parking, _f.Controller.AllRoutesPannel.IsActive);
        Assert.Equal(!parking, zone.Object.IsActive);
        Assert.False(_f.Body().IsFrozen);
    }

    [Fact]
    public void Leaving_a_zone_of_a_coach_bar_hides_and_empties_it()
    {
        var watcher = _f.Watcher();
        var fuel = Zone("FuelStation", DrivingTags.Fuel);
        for (int i = 0; i < 10; i++) watcher.OnTriggerStay(fuel);
        watcher.OnTriggerExit(fuel);
        Assert.False(_f.Game.Object(DrivingObjectNames.PetrolBar).IsActive);
        Assert.Equal(0f, watcher.MyFuelValue);
        // A full fuel bar starts over: driving on fills it again.
        for (int i = 0; i < 501; i++) watcher.OnTriggerStay(fuel);
        // This is the report after the one that filled the bar. A value of 0.002 shows that the
        // count restarted from 0 and that completion does not block further filling.
        watcher.OnTriggerStay(fuel);
        Assert.Equal(0.002f, watcher.MyFuelValue);
    }

    // The board opens for the city just stored, so a city without jobs leaves it unfilled.
    [Theory]
    [InlineData("SwatParking", 0, "London")]
    [InlineData("IslamabadParking", 4, "Birmingham")]
    [InlineData("RawalpindiParking", 5, "")]
    [InlineData("QuettaParking", 6, "")]
    [InlineData("DeraIsmailKhanParking", 7, "")]
    [InlineData("SomewhereParking", 2, "Chichester")]  // a name not in the table keeps the stored city
    public void A_full_stop_bar_stores_the_city_of_the_zone_name_before_the_board_opens(string name, int city, string board)
    {
        // City 2 is stored beforehand, so a recognised name must replace it and an unknown one
        // must leave Chichester on the board.
        _f.Prefs.SetInt(PrefKeys.City, 2);
        var zone = Zone(name, DrivingTags.Parking);
        for (int i = 0; i < 125; i++) _f.Watcher().OnTriggerStay(zone);
        Assert.Equal(city, _f.Prefs.GetInt(PrefKeys.City));
        Assert.True(_f.Controller.AllRoutesPannel.IsActive);
        Assert.Equal(board, _f.Controller.CityName.Text);
    }

    /// <summary>
    /// A starting stop gains 0.003 a step: 333 steps give about 0.999 and the 334th passes one. A
    /// final stop needs 125 steps.
    /// </summary>
    [Theory]
    [InlineData(false, 334)]
    [InlineData(true, 125)]
    public void A_stop_zone_completes_on_the_step_that_reaches_one_with_all_markers_inside(bool destination, int steps)
    {
        var c = _f.Controller;
        // City 3 is not the default 0, so a stop that stored nothing would be noticed.
        int city = 3;
        StopZone zone = destination
            ? _f.FinalStop(city).Get<LevelClearParking>()
            : _f.StartingStop(city).Get<Parking>();
        if (destination)
        {
            // Final stops are off until a job opens them, so this one is switched on by hand and
            // given a frame before the markers arrive.
            _f.FinalStop(city).IsActive = true;
            _f.Step();
        }
        Assert.Equal(0f, DrivingFixture.Fill(_f.ZoneBar));

        _f.ParkAllMarkers(zone);
        long first = Steps;
        // Halts one step before completion. The exact comparison can be met because a frame runs a
        // single physics step; with several per frame it could be jumped over.
        _f.Game.RunUntil(() => Steps - first == steps - 1);
        Assert.True(zone.Object.IsActive);
        Assert.True(_f.ZoneBar.IsActive);
        Assert.False(_f.Body().IsFrozen);

        _f.Step();
        Assert.Equal(steps, Steps - first);
        Assert.False(zone.Object.IsActive);
        Assert.False(_f.ZoneBar.IsActive);
        // Completion also clears the progress and the four marker flags, so the zone can be used
        // again later.
        Assert.Equal(0f, zone.MyFinalStopValue);
        Assert.False(zone.FrontLeft || zone.FrontRight || zone.BackLeft || zone.BackRight);
        Assert.True(_f.Body().IsFrozen);
        Assert.Equal(city, _f.Prefs.GetInt(destination ? PrefKeys.DestneyCity : PrefKeys.City));
        Assert.Equal(!destination, c.AllRoutesPannel.IsActive);
        Assert.Equal(destination, c.EndPointDoorOpenBtn.IsActiveInTree);
        // The controller read the city the zone had just stored.
        Assert.Equal("YorkShire", destination ? c.DestenyCityText.Text : c.CityName.Text);
    }

    [Fact]
    public void A_marker_leaving_resets_progress_while_the_bar_keeps_its_level()
    {
        var zone = _f.StartingStop(0).Get<Parking>();
        // Three markers are not enough.
        zone.OnTriggerStay(_f.Marker(DrivingTags.FrontLeft));
        zone.OnTriggerStay(_f.Marker(DrivingTags.FrontRight));
        zone.OnTriggerStay(_f.Marker(DrivingTags.BackLeft));
        // Twenty steps with the fourth marker missing must add nothing and must not even show the
        // bar.
        _f.Step(20);
        Assert.Equal(0f, zone.MyFinalStopValue);
        Assert.False(_f.ZoneBar.IsActive);

        zone.OnTriggerStay(_f.Marker(DrivingTags.BackRight));
        _f.Step(100);
        float level = zone.MyFinalStopValue;
        // 100 steps of 0.003 make 0.3; the range leaves room for about three steps either way.
        Assert.InRange(level, 0.29f, 0.31f);

        zone.OnTriggerExit(_f.Marker(DrivingTags.FrontLeft));
        Assert.Equal(0f, zone.MyFinalStopValue);
        Assert.Equal(level, DrivingFixture.Fill(_f.ZoneBar));
        _f.Step(20);
        Assert.Equal(level, DrivingFixture.Fill(_f.ZoneBar));
        Assert.True(_f.ZoneBar.IsActive);

        // The first exit cleared the progress but left the bar as it was. The second one empties
        // the bar, which still remains visible.
        zone.OnTriggerExit(_f.Marker(DrivingTags.FrontRight));
        Assert.Equal(0f, DrivingFixture.Fill(_f.ZoneBar));
        Assert.True(_f.ZoneBar.IsActive);

        // The two back markers never left, so the front pair completes the set again. One step
        // then gives 0.003, not 0.303, since the earlier progress is lost.
        zone.OnTriggerStay(_f.Marker(DrivingTags.FrontLeft));
        zone.OnTriggerStay(_f.Marker(DrivingTags.FrontRight));
        _f.Step();
        Assert.Equal(0.003f, zone.MyFinalStopValue);
    }

    [Fact]
    public void Starting_stops_switch_off_through_a_job_and_back_on_with_the_next_one()
    {
        var c = _f.Controller;
        var swat = _f.StartingStop(0).Get<Parking>();
        _f.ParkAllMarkers(swat);
        _f.Game.RunUntil(() => !swat.Object.IsActive, 400);
        Assert.Equal(0, _f.Prefs.GetInt(PrefKeys.City));
        Assert.True(c.AllRoutesPannel.IsActive);
        // A completed stop switches off only itself; the other starting stops stay on until a job
        // is chosen.
        Assert.True(_f.StartingStop(1).IsActive);

        // Route 0 of city 0 leads to city 1, which is why final stop 1 is expected to open.
        c.SelectBtnFunction(0);
        for (int k = 0; k < 5; k++) Assert.False(_f.StartingStop(k).IsActive);
        var glasgow = _f.FinalStop(1).Get<LevelClearParking>();
        Assert.True(glasgow.Object.IsActive);

        // Lets the newly opened stop run a frame before the markers are parked in it.
        _f.Step();
        _f.ParkAllMarkers(glasgow);
        _f.Game.RunUntil(() => !glasgow.Object.IsActive, 200);
        Assert.Equal(1, _f.Prefs.GetInt(PrefKeys.DestneyCity));

        // Ends the job: the starting stops come back on and the coach, frozen by the final stop,
        // is released.
        c.NextBtnFunction();
        for (int k = 0; k < 5; k++) Assert.True(_f.StartingStop(k).IsActive);
        Assert.False(glasgow.Object.IsActive);
        Assert.False(_f.Body().IsFrozen);
        // A reactivated zone starts from nothing and does not run its set-up again.
        Assert.False(swat.FrontLeft || swat.FrontRight || swat.BackLeft || swat.BackRight);
        Assert.Equal(0f, swat.MyFinalStopValue);
        // The bar reads 0 after a zone's set-up, so 0.7 serves as a mark: if it survives five
        // frames, the set-up did not run again.
        _f.ZoneBar.Get<UiImage>().FillAmount = 0.7f;
        _f.Step(5);
        Assert.Equal(0.7f, DrivingFixture.Fill(_f.ZoneBar));
    }

    [Fact]
    public void A_stop_with_a_stored_coach_the_scene_lacks_freezes_coach_zero()
    {
        // Stored after the scene has started with coach 0, so the number is first met when the
        // stop completes. The stop must fall back to coach 0 and leave the stored 42 alone.
        _f.Prefs.SetInt(PrefKeys.BikeNumber, 42);
        var zone = _f.StartingStop(4).Get<Parking>();
        _f.ParkAllMarkers(zone);
        _f.Game.RunUntil(() => !zone.Object.IsActive, 400);
        Assert.True(_f.Body(0).IsFrozen);
        Assert.Equal(42, _f.Prefs.GetInt(PrefKeys.BikeNumber));
    }
}
