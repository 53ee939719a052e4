/*
 * Follows coach 1 and the passengers of city 2 through one job at the doors: opening, boarding,
 * closing, driving off, alighting and moving on to the next job. The constructor brings the
 * controller to the point where the start door can be opened. Board then opens it and hands
 * passengers' colliders straight to the seat trigger, so no test waits for them to walk there.
 * Later steps depend on earlier ones: closing starts a five second delay before driving, and
 * alighting runs as a timed routine that ends with the close button.
 */
namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class DoorTests : IDisposable
{
    private const int City = 2;
    private readonly DrivingFixture _f;

    public DoorTests()
    {
        MyStaticMannager.ResetRunState();
        // Frames of 1/64 s add up exactly, so delayed calls and routine waits land on known frames.
        _f = DrivingFixture.Start(p => p.SetInt(PrefKeys.BikeNumber, 1), frameTime: 1f / 64f);
        _f.Step();
        _f.Prefs.SetInt(PrefKeys.City, City);
        _f.Controller.ParkingStartingStopFunction();
        _f.Controller.SelectBtnFunction(0);
        // Held by hand, so the tests can see the hold being released once driving starts.
        _f.Body(1).IsFrozen = true;
    }

    public void Dispose() => _f.Dispose();

    private CanavasMannager C => _f.Controller;
    private FlagAnimator Doors => C.MyBusAnimator[1];
    /// <summary>
    /// Times are whole multiples of 1/64 s, so differences can be compared without a tolerance.
    /// </summary>
    private double Now => _f.Game.Clock.Time;

    private void Board(params int[] order)
    {
        // The frame between opening and the first report lets the passengers start walking before
        // they are seated. Without arguments this only opens the doors.
        C.StartingPointDoorOpenBtnFunction();
        _f.Step();
        foreach (int i in order) _f.Seats(1).OnTriggerStay(_f.Passengers(City)[i].Get<Collider>());
    }

    [Fact]
    public void Opening_the_doors_sends_every_passenger_walking_on_the_same_frame()
    {
        // Clearing earlier sounds lets Assert.Single count this press alone.
        _f.Game.Runtime.Audio.ClearHistory();
        C.StartingPointDoorOpenBtnFunction();

        Assert.Equal("door", Assert.Single(_f.Game.Runtime.Audio.History).Clip.Name);
        Assert.True(Doors.GetFlag(AnimatorFlags.OpenDoor));
        Assert.False(C.StartingDoorOpenBtn.IsActive);
        Assert.True(MyStaticMannager.IsHumanMove);

        var target = _f.Target(1).Transform;
        var before = _f.Passengers(City).Select(p => p.Transform.Position).ToArray();
        _f.Step();
        for (int i = 0; i < 5; i++)
        {
            var p = _f.Passengers(City)[i];
            var walker = p.Get<HumanMove>();
            Assert.True(walker.Enabled);
            Assert.Same(target, walker.EndPosition);
            Assert.True(p.Get<FlagAnimator>().GetFlag(AnimatorFlags.Walk));
            float moved = Vector3.Distance(before[i], p.Transform.Position);
            // Walkers cover 0.5 units a second, so one frame of 1/64 s is about 0.0078 units.
            Assert.Equal(0.5f / 64f, moved, 4);
            Assert.True(Vector3.Distance(p.Transform.Position, target.Position) < Vector3.Distance(before[i], target.Position));
        }
        // Other cities' passengers stay put.
        Assert.All(_f.Passengers(0), p => Assert.False(p.Get<HumanMove>().Enabled));
    }

    [Fact]
    public void Passengers_take_seats_in_arrival_order_and_the_fifth_brings_the_close_button()
    {
        int logFrom = Log.Count;
        // A shuffled order separates seat number from passenger index: passenger 3 must get seat
        // 0. Passenger 2 is left out to be the fifth.
        int[] order = { 3, 0, 4, 1 };
        Board(order);

        for (int k = 0; k < order.Length; k++)
        {
            var p = _f.Passengers(City)[order[k]];
            var seat = _f.Seats(1).TotalSeats[k].Transform;
            Assert.Same(seat, p.Transform.Parent);
            Assert.True(Vector3.Distance(seat.Position, p.Transform.Position) < 1e-4f);
            Assert.False(p.Get<HumanMove>().Enabled);
            Assert.False(p.Get<FlagAnimator>().GetFlag(AnimatorFlags.Walk));
        }
        Assert.Equal(4, _f.Seats(1).index);
        Assert.False(C.StartingDoorCloseBtn.IsActive);

        // Reports of anything but a passenger are ignored.
        _f.Seats(1).OnTriggerStay(_f.Marker(DrivingTags.FrontLeft, 1));
        Assert.Equal(4, _f.Seats(1).index);

        _f.Seats(1).OnTriggerStay(_f.Passengers(City)[2].Get<Collider>());
        // Filling the last seat shows the close button, switches the seat trigger off and sets its
        // index back to 0 for the next job.
        Assert.True(C.DoorPannel.IsActive);
        Assert.True(C.StartingDoorCloseBtn.IsActive);
        Assert.False(Doors.GetFlag(AnimatorFlags.OpenDoor));
        Assert.False(Doors.GetFlag(AnimatorFlags.CloseDoor));
        Assert.False(_f.Target(1).IsActive);
        Assert.Equal(0, _f.Seats(1).index);
        // Each passenger logs "true" with the seat number and then "Why"; ten entries for five
        // passengers show that the wheel marker logged nothing.
        Assert.Equal(new[] { "true0", "Why", "true1", "Why", "true2", "Why", "true3", "Why", "true4", "Why" }, Log.Since(logFrom));

        // Seated passengers ride with the coach.
        var seatPos = _f.Seats(1).TotalSeats[4].Transform.Position;
        _f.Bus(1).Transform.Position += new Vector3(0, 0, 30);
        Assert.True(Vector3.Distance(seatPos + new Vector3(0, 0, 30), _f.Passengers(City)[2].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_passenger_beyond_the_last_seat_is_not_seated_and_the_count_starts_over()
    {
        var seats = _f.Seats(1);
        // With two seats left, the third passenger finds none: no parent, still walking, and only
        // "Why" in the log, while the index returns to 0.
        seats.TotalSeats = seats.TotalSeats.Take(2).ToArray();
        int logFrom = Log.Count;
        Board(0, 1, 2);
        Assert.Null(_f.Passengers(City)[2].Transform.Parent);
        Assert.True(_f.Passengers(City)[2].Get<HumanMove>().Enabled);
        Assert.Equal(0, seats.index);
        Assert.Equal(new[] { "true0", "Why", "true1", "Why", "Why" }, Log.Since(logFrom));
    }

    [Fact]
    public void Closing_the_doors_starts_driving_five_seconds_later()
    {
        var vehicle = _f.Vehicle(1);
        // Neutral gear and the active vehicle are set by hand so that the start of driving has
        // something to change.
        vehicle.NeutralGear = true;
        PlayerVehicle.Active = vehicle;
        Board(0, 1, 2, 3, 4);
        _f.Game.Runtime.Audio.ClearHistory();

        C.StartingPointDoorCloseBtnFunction();
        double pressed = Now;
        Assert.Equal("door", Assert.Single(_f.Game.Runtime.Audio.History).Clip.Name);
        Assert.True(Doors.GetFlag(AnimatorFlags.CloseDoor));
        Assert.False(C.StartingDoorCloseBtn.IsActive);

        // The bound lies between 318/64 and 319/64, so the run stops at 319/64 = 4.984375 s, one
        // frame short of the delay.
        _f.Game.RunUntil(() => Now - pressed > 5 - 1.5 / 64);
        Assert.Equal(4.984375, Now - pressed);
        // The closing doors: a door panel without buttons, no countdown, the coach still held.
        Assert.True(C.DoorPannel.IsActive);
        Assert.DoesNotContain(new[] { C.StartingDoorOpenBtn, C.StartingDoorCloseBtn, C.EndPointDoorOpenBtn, C.EndPointDoorCloseBtn }, b => b.IsActive);
        Assert.False(MyStaticMannager.Timmer);
        Assert.True(_f.Body(1).IsFrozen);
        Assert.True(vehicle.NeutralGear);

        // This frame brings the time to exactly 5 s, when the delayed call runs.
        _f.Step();
        Assert.False(C.DoorPannel.IsActive);
        Assert.True(C.GamePlayPannel.IsActive);
        Assert.True(_f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        Assert.False(Doors.GetFlag(AnimatorFlags.OpenDoor) || Doors.GetFlag(AnimatorFlags.CloseDoor));
        Assert.False(C.DoorCamera.IsActive);
        Assert.True(C.MainCamera.Get<Camera>().Enabled);
        Assert.True(C.MainCamera.Get<ListeningPoint>().Enabled);
        Assert.False(vehicle.NeutralGear);
        Assert.Equal(0, vehicle.Gear);
        Assert.False(_f.Body(1).IsFrozen);
        Assert.True(MyStaticMannager.Timmer);
        Assert.True(C.Timmer.IsActive);
    }

    [Fact]
    public void Passengers_step_out_at_8_11_14_17_and_20_seconds_and_the_close_button_comes_with_the_last()
    {
        // Boarding in reverse shows that passengers leave by their index and not by seat:
        // passenger 0 sits in the last seat and is first out.
        Board(4, 3, 2, 1, 0);
        C.StartingPointDoorCloseBtnFunction();
        // Six seconds outlast the five second delay, so the coach is already driving when it is
        // parked at the final stop.
        _f.Game.RunSeconds(6);
        _f.Prefs.SetInt(PrefKeys.DestneyCity, 0);
        C.ParkingFinalStopFunction();

        C.FinishingPointDoorOpenBtnFunction();
        double pressed = Now;
        Assert.True(Doors.GetFlag(AnimatorFlags.OpenDoor));
        Assert.False(C.EndPointDoorOpenBtn.IsActive);

        var passengers = _f.Passengers(City);
        var out_ = new double[5];
        double closeShown = -1;
        // The condition doubles as a recorder: each time it runs it notes passengers who no longer
        // have a seat as parent. Zero in out_ and -1 in closeShown mean not seen yet, and the 25 s
        // end leaves room after the last exit at 20 s.
        _f.Game.RunUntil(() =>
        {
            for (int i = 0; i < 5; i++)
                if (out_[i] == 0 && passengers[i].Transform.Parent == null) out_[i] = Now - pressed;
            if (closeShown < 0 && C.EndPointDoorCloseBtn.IsActive) closeShown = Now - pressed;
            return Now - pressed > 25;
        });
        Assert.Equal(new double[] { 8, 11, 14, 17, 20 }, out_);
        Assert.Equal(20, closeShown);
        for (int i = 0; i < 5; i++)
        {
            var walker = passengers[i].Get<HumanMove>();
            Assert.True(walker.Enabled);
            Assert.Same(_f.WaitingPlaces(City)[i].Transform, walker.EndPosition);
        }

        _f.Game.Runtime.Audio.ClearHistory();
        C.FinishingPointDoorCloseBtnFunction();
        Assert.Single(_f.Game.Runtime.Audio.History);
        Assert.True(Doors.GetFlag(AnimatorFlags.CloseDoor));
        Assert.False(C.EndPointDoorCloseBtn.IsActive);
        // Closing puts each passenger exactly on the waiting place of the same index, stops the
        // walk and aims EndPosition back at the coach, as boarding needs it again.
        for (int i = 0; i < 5; i++)
        {
            var p = passengers[i];
            var place = _f.WaitingPlaces(City)[i].Transform;
            Assert.Equal(place.Position, p.Transform.Position);
            Assert.True(Quaternion.Dot(place.Rotation, p.Transform.Rotation) > 0.9999f);
            Assert.False(p.Get<HumanMove>().Enabled);
            Assert.Same(_f.Target(1).Transform, p.Get<HumanMove>().EndPosition);
            Assert.False(p.Get<FlagAnimator>().GetFlag(AnimatorFlags.Walk));
        }
        Assert.False(C.DoorPannel.IsActive);
        Assert.True(C.GameClearPannel.IsActive);
        Assert.True(_f.Ui.GetFlag(AnimatorFlags.CompletePannel));

        C.NextBtnFunction();
        Assert.False(C.GameClearPannel.IsActive);
        Assert.True(C.GamePlayPannel.IsActive);
        Assert.False(_f.Ui.GetFlag(AnimatorFlags.CompletePannel));
        Assert.True(_f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        // Boarding had switched this trigger off when the fifth seat filled; the next job needs it
        // on again.
        Assert.True(_f.Target(1).IsActive);
        Assert.False(Doors.GetFlag(AnimatorFlags.OpenDoor) || Doors.GetFlag(AnimatorFlags.CloseDoor));
        Assert.False(C.DoorCamera.IsActive);
        Assert.False(_f.Body(1).IsFrozen);
    }

    [Fact]
    public void Door_flags_follow_one_job_from_boarding_to_the_next_job()
    {
        var seen = new List<(bool Open, bool Close)>();
        // Samples both door flags after a step of the job, as an (open, close) pair.
        void Note() => seen.Add((Doors.GetFlag(AnimatorFlags.OpenDoor), Doors.GetFlag(AnimatorFlags.CloseDoor)));

        Board();
        Note();
        foreach (var p in _f.Passengers(City)) _f.Seats(1).OnTriggerStay(p.Get<Collider>());
        Note();
        C.StartingPointDoorCloseBtnFunction();
        Note();
        Assert.True(_f.Game.RunUntil(() => C.GamePlayPannel.IsActive));
        Note();
        _f.Prefs.SetInt(PrefKeys.DestneyCity, 0);
        C.ParkingFinalStopFunction();
        C.FinishingPointDoorOpenBtnFunction();
        Note();
        Assert.True(_f.Game.RunUntil(() => C.EndPointDoorCloseBtn.IsActive));
        C.FinishingPointDoorCloseBtnFunction();
        Note();
        C.NextBtnFunction();
        Note();

        // Each button changes only the flag it names; the doors open at the destination stay "open" through the close.
        Assert.Equal(new[] { (true, false), (false, false), (false, true), (false, false), (true, false), (true, true), (false, false) }, seen);
    }

    [Fact]
    public void A_city_without_jobs_sends_nobody_and_its_alighting_ends_at_once()
    {
        // The fixture's cities run from 0 to 4, so 6 matches no passengers; the move flag is still
        // set, but no walker is enabled.
        _f.Prefs.SetInt(PrefKeys.City, 6);
        C.StartingPointDoorOpenBtnFunction();
        Assert.True(MyStaticMannager.IsHumanMove);
        for (int k = 0; k < 5; k++) Assert.All(_f.Passengers(k), p => Assert.False(p.Get<HumanMove>().Enabled));

        // Called directly, the alighting routine finds nobody and is gone after one frame.
        C.NewFunctionForWait();
        _f.Step();
        Assert.Equal(0, _f.Game.Scene.Scheduler.RunningRoutines);
        // Runs past the 20 s at which a normal alighting shows the close button.
        _f.Game.RunSeconds(25);
        Assert.False(C.EndPointDoorCloseBtn.IsActive);
        Assert.False(C.StartingDoorCloseBtn.IsActive);
    }
}
