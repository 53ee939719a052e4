using Coachline.Engine;
using Coachline.Game.Traffic;
using Coachline.Game.World;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Drives the active coach (the vehicle package's player vehicle) to a stop zone over the roads
/// and parks it there with all four wheel markers inside the zone's box, through the coach's
/// own controls only: steering, accelerator, brake, handbrake, and the gear-change routine to
/// back up. It keeps its lane, slows for bends, comes into the bay straight along its axis,
/// holds the brake until the zone reacts, backs up and tries again when it is stuck or parked
/// crooked, and gives up with a reason after <see cref="TimeLimit"/>. Also puts the coach in a
/// zone directly. A plain object: <see cref="DriveTo"/> returns a routine the caller steps once
/// per frame on the main thread, after the frame has run. Metres, seconds of game time.
/// </summary>
public sealed class CoachAutopilot
{
    private readonly Runtime _runtime;
    private IRoutePlanner _planner;
    private WorldLayout _layout;

    public CoachAutopilot(Runtime runtime, IRoutePlanner planner = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _planner = planner;
    }

    /// <summary>Game seconds a drive may take before the autopilot gives up (6 minutes).</summary>
    public float TimeLimit { get; set; } = 360f;

    /// <summary>Game seconds without getting further along before it backs up and tries again.</summary>
    public float StuckSeconds { get; set; } = 20f;

    /// <summary>Game seconds of pushing on the accelerator without moving (against a wall, a post) before it backs up.</summary>
    public float BlockedSeconds { get; set; } = 4f;

    /// <summary>How many times it backs up and plans again before it gives up.</summary>
    public int MaxRecoveries { get; set; } = 6;

    /// <summary>The world the roads come from: the layout handed in, or the one the scene's data describes.</summary>
    public WorldLayout Layout
    {
        get => _layout ??= WorldLayoutLocator.Find(_runtime.Scene) ?? WorldLayout.Create();
        set => _layout = value;
    }

    public IRoutePlanner Planner
    {
        get => _planner ??= new RoadPlanner(Layout);
        set => _planner = value;
    }

    /// <summary>True while a drive runs.</summary>
    public bool IsDriving { get; private set; }

    /// <summary>The outcome of the last drive: null while none has ended.</summary>
    public bool? LastSucceeded { get; private set; }

    /// <summary>One line saying how the last drive ended.</summary>
    public string LastMessage { get; private set; }

    /// <summary>The line being driven now (null before the first plan).</summary>
    public LanePath CurrentPath => _follower?.Path;

    /// <summary>Metres driven forwards in the last drive.</summary>
    public float DistanceDriven { get; private set; }

    /// <summary>How often the last drive backed up to try again (stuck, off its line, or parked crooked).</summary>
    public int Recoveries { get; private set; }

    /// <summary>Where the last drive backed up from, for diagnostics.</summary>
    public IReadOnlyList<Vector3> RecoveryPlaces => _recoveryPlaces;
    private readonly List<Vector3> _recoveryPlaces = new();

    private PathFollower _follower;
    private bool _stopRequested;

    /// <summary>Asks the drive in progress to let go of the controls and end (it reports failure, "stopped").</summary>
    public void Stop()
    {
        if (IsDriving) _stopRequested = true;
    }

    private enum Phase { Driving, Stopping, Holding, Reversing }

    /// <summary>
    /// A routine that drives to the zone of that name and parks in it; step it once per frame.
    /// It ends when the zone has reacted to the parked coach (it switches itself off), or, with
    /// <paramref name="parkedUntil"/>, once that holds while the coach stands in the zone (a fuel
    /// station that fills the tank), or when the autopilot gives up; <paramref name="done"/> is
    /// told which, with a reason, as the last step.
    /// </summary>
    public IEnumerator DriveTo(string zoneName, Action<bool, string> done = null, Func<bool> parkedUntil = null)
    {
        var coach = DrivenCoach.Active();
        if (coach == null) { Finish(false, "no coach to drive", done); yield break; }
        var target = StopTarget.Find(_runtime, zoneName, BayForward(zoneName), out var problem);
        if (target == null) { Finish(false, problem, done); yield break; }
        if (!target.IsActive) { Finish(false, $"{zoneName} is switched off", done); yield break; }

        IsDriving = true;
        _stopRequested = false;
        bool readsInput = coach.Vehicle.ReadsPlayerInput;
        coach.Vehicle.ReadsPlayerInput = false;
        var clock = _runtime.Clock;
        double start = clock.Time;
        double lastGain = start;
        double frozenSince = -1;
        float pushing = 0f;
        double holdSince = -1;
        float best = float.NegativeInfinity;
        int recoveries = 0;
        float reverseTo = 0f;
        var phase = Phase.Driving;
        bool ok = false;
        string message = null;
        var lastCentre = coach.Centre;
        DistanceDriven = 0;
        Recoveries = 0;
        _recoveryPlaces.Clear();
        _laneOffset = WorldLayout.LaneOffset;
        Plan(coach, target);
        if (coach.Vehicle.Gear < 0) ShiftTo(coach, 0);
        var traffic = TrafficSystem.Of(_runtime.Scene);
        _waitingSince = -1;
        _redSince = -1;
        _ignoreTrafficUntil = -1;
        _crossingBlocker = -1;
        _hitPauseUntil = -1;
        _lastHeadingAt = -1;
        _walkerWaitSince = _walkersIgnoredUntil = -1;
        // Setting off from a standstill (at a bay, a stop, after boarding): look behind first.
        _pullingOut = MathF.Abs(coach.ForwardSpeed) < 0.5f;
        _pullOutWaitSince = -1;
        _pullOutWaited = 0f;

        while (true)
        {
            yield return null;
            double now = clock.Time;
            float dt = Math.Max(1e-4f, clock.FrameSeconds);
            if (coach.IsGone) { message = "the coach went away"; break; }
            if (_stopRequested) { message = "stopped"; break; }
            if (!target.IsActive)
            {
                ok = phase == Phase.Holding || coach.MarkersInside(target);
                message = ok ? $"parked in {zoneName}" : $"{zoneName} was switched off";
                break;
            }
            if (now - start > TimeLimit)
            {
                message = $"gave up after {TimeLimit.ToString("0", CultureInfo.InvariantCulture)} s, {Describe(coach, target)}";
                break;
            }
            var centre = coach.Centre;
            if (coach.ForwardSpeed > 0) DistanceDriven += Vector3.Distance(centre, lastCentre);
            lastCentre = centre;

            if (coach.IsFrozen)
            {
                // The game holds the coach (doors, pause); a frozen coach is not stuck.
                if (frozenSince < 0) frozenSince = now;
                lastGain = now;
                if (now - frozenSince > 60) { message = "the coach stayed frozen for a minute"; break; }
                coach.Drive(0, 0, 1, false);
                continue;
            }
            frozenSince = -1;

            switch (phase)
            {
                case Phase.Driving:
                {
                    if (now >= _hitPauseUntil && JustHit(traffic, coach))
                    {
                        // Touched a vehicle: never push on into it. Back off a little when the road
                        // behind is clear and plan again from there; else stand a moment while the
                        // other driver, who stops and backs off too, gets clear.
                        _hitPauseUntil = now + HitPause;
                        if (!VehicleBehind(traffic, coach))
                        {
                            BeginReverse(coach, BackOffMetres, out reverseTo);
                            phase = Phase.Reversing;
                            break;
                        }
                    }
                    float cap = TrafficCap(traffic, coach, out int blocker);
                    if (now < _hitPauseUntil - HitPause + HitStand) cap = 0f;
                    // Waiting in a queue or at a red light is not being stuck. A wait behind a
                    // vehicle that does not end (one that waits for the coach in turn, or the coach's
                    // nose in a crossing driver's way) is ended by backing off a few metres, when the
                    // road behind is clear, and trying again; it never drives into the vehicle. Only
                    // a light that stays red is in the end driven past.
                    if (cap < 1f && now >= _ignoreTrafficUntil)
                    {
                        if (_waitingSince < 0) _waitingSince = now;
                        if (blocker >= 0) _redSince = -1;
                        else if (_redSince < 0) _redSince = now;
                        lastGain = now;
                        if (blocker < 0 && now - _redSince > RedLightPatience)
                        {
                            // A light that never changes for the coach (it stands where the lights do not see it).
                            _waitingSince = _redSince = -1;
                            _ignoreTrafficUntil = now + 8;
                        }
                        else if (blocker >= 0 && now - _waitingSince > TrafficPatience)
                        {
                            _waitingSince = now;
                            // With a queue close behind, a couple of metres still often takes the
                            // coach's nose out of the waiting driver's view.
                            float back = !VehicleBehind(traffic, coach) ? BackOffMetres : RoomBehind(traffic, coach) > ShortBackOff + 1.5f ? ShortBackOff : 0f;
                            if (back > 0f)
                            {
                                BeginReverse(coach, back, out reverseTo);
                                phase = Phase.Reversing;
                                break;
                            }
                        }
                    }
                    else if (cap >= 1f) _waitingSince = _redSince = -1;
                    _follower.SpeedCap = now < _ignoreTrafficUntil ? float.PositiveInfinity : cap;
                    _follower.StopWithin = now < _ignoreTrafficUntil ? float.PositiveInfinity : _stopWithin;
                    if (_pullingOut && WaitsToPullOut(traffic, coach, now))
                    {
                        _follower.SpeedCap = 0f;
                        _follower.StopWithin = 0f;
                        lastGain = now;
                    }
                    _follower.Update(coach, dt);
                    if (_follower.CentreProgress > best + 1f)
                    {
                        best = _follower.CentreProgress;
                        lastGain = now;
                    }
                    float v = coach.ForwardSpeed;
                    // Full throttle and not moving: something stands in the way.
                    pushing = coach.Vehicle.Throttle > 0.6f && MathF.Abs(v) < 0.3f && _follower.TargetSpeed > 1f ? pushing + dt : 0f;
                    if (_follower.Remaining <= 0.3f + v * v / 6f)
                    {
                        phase = Phase.Stopping;
                        coach.Drive(0, 0, 1, false);
                    }
                    else if (MathF.Abs(_follower.CrossTrack) > 10f || now - lastGain > StuckSeconds || pushing > BlockedSeconds)
                    {
                        pushing = 0f;
                        if (++recoveries > MaxRecoveries) { message = $"stuck, {Describe(coach, target)}"; goto end; }
                        // Kept off the kerb only when no traffic is about, and on roads with traffic never
                        // nearer the middle than MinLaneOffset: there it would meet the oncoming vehicles.
                        if (traffic?.Simulation == null) _laneOffset = Math.Max(0f, _laneOffset - 1f);
                        else if (!traffic.Simulation.AnyWithin(coach.Centre, 20f)) _laneOffset = Math.Max(MinLaneOffset, _laneOffset - 0.5f);
                        BeginReverse(coach, 8f, out reverseTo);
                        phase = Phase.Reversing;
                    }
                    break;
                }
                case Phase.Stopping:
                {
                    coach.Drive(0, 0, 1, MathF.Abs(coach.ForwardSpeed) < 0.3f);
                    if (MathF.Abs(coach.ForwardSpeed) > 0.15f) break;
                    if (coach.MarkersInside(target, 0.05f))
                    {
                        phase = Phase.Holding;
                        holdSince = now;
                    }
                    else
                    {
                        // Parked crooked or short: back up along the bay and come in again.
                        if (++recoveries > MaxRecoveries) { message = $"could not park, {Describe(coach, target)}"; goto end; }
                        float back = Math.Clamp(PathBuilder.OnAxisAt + 6f + target.Along(coach.Centre), 8f, 30f);
                        BeginReverse(coach, back, out reverseTo);
                        phase = Phase.Reversing;
                    }
                    break;
                }
                case Phase.Holding:
                {
                    // The zone fills its bar while the coach stands still with its markers inside.
                    coach.Drive(0, 0, 1, true);
                    lastGain = now;
                    if (!coach.MarkersInside(target))
                    {
                        phase = Phase.Stopping;
                        break;
                    }
                    if (parkedUntil != null && parkedUntil()) { ok = true; message = $"parked in {zoneName}"; goto end; }
                    if (now - holdSince > 60) { message = $"parked in {zoneName} but it did not react"; goto end; }
                    break;
                }
                case Phase.Reversing:
                {
                    lastGain = now;
                    bool inReverse = coach.Vehicle.Gear < 0 && !coach.Vehicle.Gearbox.IsShifting;
                    if (!inReverse && now - _reverseStarted < 5)
                    {
                        coach.Drive(0, 0, 1, false);
                        break;
                    }
                    float gone = Vector3.Dot(coach.Centre - _reverseFrom, -coach.Forward);
                    if (inReverse && gone < reverseTo && now - _reverseStarted < 15)
                    {
                        // In reverse the accelerator drives backwards; keep it to walking pace.
                        float speed = -coach.ForwardSpeed;
                        coach.Drive(0, speed < 1.8f ? 0.35f : 0f, speed > 2.5f ? 0.4f : 0f, false);
                        break;
                    }
                    coach.Drive(0, 0, 1, false);
                    if (MathF.Abs(coach.ForwardSpeed) > 0.15f) break;
                    ShiftTo(coach, 0);
                    Plan(coach, target);
                    best = float.NegativeInfinity;
                    phase = Phase.Driving;
                    break;
                }
            }
        }
        end:
        _stopRequested = false;
        coach.Drive(0, 0, 0, false);
        if (coach.Vehicle.Gear < 0 && !coach.IsGone) ShiftTo(coach, 0);
        coach.Vehicle.ReadsPlayerInput = readsInput;
        Finish(ok, message, done);
    }

    /// <summary>Puts the active coach, stopped, with its centre on the zone's centre and facing the bay's direction.</summary>
    public bool PlaceAt(string zoneName, out string message)
    {
        var coach = DrivenCoach.Active();
        if (coach == null) { message = "no coach to place"; return false; }
        var target = StopTarget.Find(_runtime, zoneName, BayForward(zoneName), out var problem);
        if (target == null) { message = problem; return false; }
        var rotation = MathUtil.Yaw(MathUtil.HeadingDegrees(target.Forward));
        var centre = target.Centre;
        float ground = target.GroundHeight;
        var physics = coach.Object.Scene.Physics;
        if (physics.CastRay(centre + new Vector3(0, ground + 10f, 0), -Vector3.UnitY, 30f, out var hit, coach.Body)) ground = hit.Point.Y;
        var origin = coach.OriginFor(centre, rotation);
        var t = coach.Object.Transform;
        t.Position = new Vector3(origin.X, ground, origin.Z);
        t.Rotation = rotation;
        var body = coach.Body;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        coach.Drive(0, 0, 0, false);
        if (coach.Vehicle.Gear < 0) ShiftTo(coach, 0);
        message = target.IsActive ? $"placed in {zoneName}" : $"placed in {zoneName} (it is switched off)";
        return true;
    }

    /// <summary>The way a coach faces in a stop of the world layout, by zone name ("SwatParkingStartingStop" …); null for other zones.</summary>
    public Vector3? BayForward(string zoneName)
    {
        if (string.IsNullOrEmpty(zoneName)) return null;
        foreach (var city in Layout.Cities)
        {
            if (zoneName == city.Stem + "ParkingStartingStop") return city.StartStop.Forward;
            if (zoneName == city.Stem + "ParkingFinalStop") return city.DestinationStop.Forward;
            if (zoneName == city.Stem + "FuelStation") return city.FuelStation.Forward;
        }
        return null;
    }

    /// <summary>Length of the way from the coach to a zone over the roads, metres (infinite without a coach or zone).</summary>
    public float DistanceTo(string zoneName)
    {
        var coach = DrivenCoach.Active();
        if (coach == null) return float.PositiveInfinity;
        var target = StopTarget.Find(_runtime, zoneName, BayForward(zoneName), out _);
        if (target == null) return float.PositiveInfinity;
        return Planner.Distance(coach.Centre, coach.Forward, target.Centre, target.Forward);
    }

    // Eased towards the middle of the road after each time the coach got stuck on its way, so
    // that something standing at the roadside is passed further off on the next try.
    private float _laneOffset = WorldLayout.LaneOffset;

    /// <summary>The nearest to the middle of the road the coach keeps when there is traffic (its side then just clears the centre line), metres.</summary>
    public const float MinLaneOffset = 1.4f;
    private Vector3 _reverseFrom;
    private double _reverseStarted;

    private void BeginReverse(DrivenCoach coach, float metres, out float distance)
    {
        Recoveries++;
        _recoveryPlaces.Add(coach.Centre);
        coach.Drive(0, 0, 1, false);
        _reverseFrom = coach.Centre;
        _reverseStarted = _runtime.Clock.Time;
        distance = metres;
        ShiftTo(coach, -1);
    }

    private static void ShiftTo(DrivenCoach coach, int gear)
    {
        if (coach.Vehicle.Gear == gear && !coach.Vehicle.Gearbox.IsShifting) return;
        coach.Vehicle.StartRoutine(coach.Vehicle.ChangeGear(gear));
    }

    private void Plan(DrivenCoach coach, StopTarget target)
    {
        TrafficSystem.Of(_runtime.Scene)?.CarrySolidsForPlanning();
        var path = PathBuilder.Build(Planner, coach, target, _laneOffset);
        _follower = new PathFollower(path);
        _follower.Reset(0f);
    }

    private readonly Vector3[] _ahead = new Vector3[AheadSamples];
    private readonly Vector3[] _aheadDirections = new Vector3[AheadSamples];
    private const int AheadSamples = 16;
    private const float AheadSpacing = 3f;

    /// <summary>Game seconds the autopilot waits for one hold-up in the traffic before it drives on regardless.</summary>
    private const float TrafficPatience = 45f;

    /// <summary>Game seconds the autopilot waits at a red light before it takes the light to be stuck and drives on: far longer than any cycle of the lights.</summary>
    private const float RedLightPatience = 150f;
    private double _redSince = -1;
    private double _waitingSince = -1;
    private double _ignoreTrafficUntil = -1;

    // Metres to where the traffic ahead has the coach stop (infinity when nothing does), from the last look.
    private float _stopWithin = float.PositiveInfinity;

    /// <summary>Deceleration the autopilot plans to stop behind traffic and at lights with, m/s².</summary>
    private const float TrafficBraking = 1.8f;

    // The speed that lets the coach stop short of the first vehicle or red light on its way.
    private float TrafficCap(TrafficSystem traffic, DrivenCoach coach, out int blocker)
    {
        blocker = -1;
        _stopWithin = float.PositiveInfinity;
        if (_follower == null) return float.PositiveInfinity;
        var path = _follower.Path;
        float front = _follower.CentreProgress + (coach.FrontReach + coach.RearReach) / 2 - 1f;
        // Past the end of the way the bay's own approach takes over.
        int count = 0, segment = -1;
        for (int k = 0; k < AheadSamples; k++)
        {
            float s = front + k * AheadSpacing;
            if (s > path.Length) break;
            path.Sample(s, ref segment, out _ahead[k], out _aheadDirections[k]);
            count++;
        }
        double now = _runtime.Clock.Time;
        float clear = now < _walkersIgnoredUntil ? float.PositiveInfinity : WalkerDistance(PedestrianSystem.Of(_runtime.Scene)?.Simulation, _ahead.AsSpan(0, count), coach);
        // People who keep coming over the coach's way hold it up only so long: then it edges on, and they wait for it.
        if (clear > 2.5f) _walkerWaitSince = -1;
        else if (_walkerWaitSince < 0) _walkerWaitSince = now;
        else if (now - _walkerWaitSince > WalkerPatience)
        {
            _walkerWaitSince = -1;
            _walkersIgnoredUntil = now + 6;
            clear = float.PositiveInfinity;
        }
        if (traffic?.Simulation != null)
        {
            // The nearer hold-up is the one waited for; a walker is no vehicle to back off from.
            float vehicles = VehicleDistance(traffic, coach, count, out int vehicle);
            if (vehicles < clear) { clear = vehicles; blocker = vehicle; }
        }
        if (!float.IsFinite(clear)) return float.PositiveInfinity;
        float room = clear - 2f;
        _stopWithin = MathF.Max(0f, room);
        return room <= 0f ? 0f : MathF.Sqrt(2f * TrafficBraking * room);
    }

    /// <summary>How many drives so far set off from the kerb only because the wait for a gap in the traffic behind ran out.</summary>
    public int PullOutWaitsCut { get; private set; }

    // Pulling out of the kerb into the lane, and since when it has waited for a gap (negative while not waiting).
    private bool _pullingOut;
    private float _pullOutWaited;
    private double _lastPullOutLook;
    private double _pullOutWaitSince = -1;

    /// <summary>Metres along its line the coach drives from the kerb before it counts as in the lane.</summary>
    private const float PullOutMetres = 12f;

    /// <summary>How far ahead of its front, along its line, the coach takes the lane it joins, metres.</summary>
    private const float JoinAhead = 15f;

    /// <summary>Seconds of a vehicle's pace behind the coach's front that must be clear to pull out, and metres more.</summary>
    private const float PullOutGapSeconds = 4f, PullOutGapMetres = 8f;

    /// <summary>How far from the line of the lane joined a vehicle counts as in it, metres.</summary>
    private const float JoinLaneHalfWidth = 2.2f;

    /// <summary>A vehicle slower than this behind the coach lets it out, m/s.</summary>
    private const float LetsOutSpeed = 1.5f;

    /// <summary>Game seconds the coach waits at the kerb for a gap before it pulls out regardless.</summary>
    private const float PullOutPatience = 20f;

    // Setting off from the kerb, the coach checks its mirror: a vehicle coming up behind it in the
    // lane it joins, close enough to be beside its front within a few seconds, is let by first.
    // One standing, or slowing for the coach, lets it out. The wait has a cap; once the coach has
    // driven a few metres it is in the lane and the drivers behind follow it.
    private bool WaitsToPullOut(TrafficSystem traffic, DrivenCoach coach, double now)
    {
        var sim = traffic?.Simulation;
        var path = _follower.Path;
        float front = _follower.CentreProgress + (coach.FrontReach + coach.RearReach) / 2;
        if (sim == null || _follower.CentreProgress > PullOutMetres || front + JoinAhead > path.Length)
        {
            _pullingOut = false;
            return false;
        }
        int segment = -1;
        path.Sample(front + JoinAhead, ref segment, out var join, out var dir);
        var nose = coach.RearAxle + coach.Forward * coach.FrontReach;
        bool gap = true;
        var vehicles = sim.Vehicles;
        for (int i = 0; i < vehicles.Length && gap; i++)
        {
            ref var v = ref vehicles[i];
            if (!v.Alive || v.Speed < LetsOutSpeed || v.WaitsForCoach || Vector3.Dot(v.Forward, dir) < 0.8f) continue;
            // Measured along its own heading: the line out of the bay still runs at an angle to the lane.
            var f = v.Forward;
            var d = join - v.Position;
            if (MathF.Abs(d.X * f.Z - d.Z * f.X) > JoinLaneHalfWidth) continue;
            var n = nose - v.Position;
            float behind = n.X * f.X + n.Z * f.Z - v.Length / 2;
            // Already past the coach's front, it is the traffic ahead.
            if (behind < -v.Length) continue;
            if (behind < v.Speed * PullOutGapSeconds + PullOutGapMetres) gap = false;
        }
        if (gap)
        {
            _pullOutWaitSince = -1;
            return false;
        }
        if (_pullOutWaitSince < 0) _pullOutWaitSince = now;
        else _pullOutWaited += (float)(now - _lastPullOutLook);
        _lastPullOutLook = now;
        if (_pullOutWaited <= PullOutPatience) return true;
        // Nobody lets it out: it goes, and the drivers behind see it coming out.
        PullOutWaitsCut++;
        Log.Line("Autopilot: pulled out without a gap after waiting " + PullOutPatience.ToString("0", CultureInfo.InvariantCulture) + " s");
        _pullingOut = false;
        return false;
    }

    /// <summary>Game seconds the autopilot stands for walkers before it edges on through them.</summary>
    private const float WalkerPatience = 20f;
    private double _walkerWaitSince = -1, _walkersIgnoredUntil = -1;

    /// <summary>Room kept between the coach's side and a walker by its line, metres.</summary>
    private const float WalkerMargin = 0.1f;

    /// <summary>Seconds of a walker's pace carried on when looking where it is going.</summary>
    private const float WalkerLookAhead = 1f;

    /// <summary>A walker moving less than this over a physics step stands still, metres (0.25 m/s).</summary>
    private const float StandingStep = 0.25f * Clock.FixedStep;

    // How far along the samples ahead the coach is to stop short of a walker on its line or
    // walking onto it: coming out of a tight turn towards the kerb the coach's side runs over the
    // corner of the pavement, where people walk. A walker standing by the coach's body (at a kerb,
    // or held up by the body) waits for the coach, which goes by; one standing on its way further
    // off is waited for like any other. Infinity when nobody is in the way.
    private static float WalkerDistance(PedestrianSimulation sim, ReadOnlySpan<Vector3> points, DrivenCoach coach)
    {
        if (sim == null || points.Length == 0) return float.PositiveInfinity;
        var walkers = sim.Walkers;
        var start = points[0];
        float reach = AheadSpacing * points.Length + 5f;
        float clearance = coach.HalfWidth + PedestrianSimulation.Radius + WalkerMargin;
        var rear = coach.RearAxle;
        var forward = coach.Forward;
        float best = float.PositiveInfinity;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref var w = ref walkers[i];
            if (!w.Alive || w.State == WalkerState.Waiting || Vector3.DistanceSquared(w.Position, start) > reach * reach) continue;
            var step = w.Position - w.PreviousPosition;
            bool standing = step.X * step.X + step.Z * step.Z < StandingStep * StandingStep;
            if (standing && ByBody(coach, rear, forward, w.Position)) continue;
            var later = standing ? w.Position : w.Position + step * (WalkerLookAhead / Clock.FixedStep);
            for (int k = 0; k < points.Length && k * AheadSpacing < best; k++)
            {
                if (!Within(points[k], w.Position, later, clearance)) continue;
                best = MathF.Max(0f, (k - 1) * AheadSpacing);
                break;
            }
        }
        return best;
    }

    /// <summary>How far from the coach's body a walker standing still is taken to be waiting for it, metres: where a walker's step would bring them against it, and a little more.</summary>
    private const float WaitsByBody = PedestrianSimulation.Radius + 0.55f;

    // Whether a point lies within WaitsByBody of the coach's body standing with its rear axle at `rear` facing `forward`.
    private static bool ByBody(DrivenCoach coach, Vector3 rear, Vector3 forward, Vector3 p)
    {
        float dx = p.X - rear.X, dz = p.Z - rear.Z;
        float along = dx * forward.X + dz * forward.Z;
        float across = -dx * forward.Z + dz * forward.X;
        return along > -coach.RearReach - WaitsByBody && along < coach.FrontReach + WaitsByBody && MathF.Abs(across) < coach.HalfWidth + WaitsByBody;
    }

    // How far along the samples ahead the traffic has the coach stop (infinity when it does not).
    private float VehicleDistance(TrafficSystem traffic, DrivenCoach coach, int count, out int blocker)
    {
        // Through a junction's box the coach's line and a turning vehicle's own lane part by a
        // metre or two (and its front swings wide): one going its way there, on the same turn
        // ahead of it or merging into the road it turns into, is looked for further to the sides.
        float halfWidth = coach.HalfWidth;
        var points = _ahead.AsSpan(0, count);
        var directions = _aheadDirections.AsSpan(0, count);
        if (AnyInBox(traffic.Simulation, points[..Math.Min(count, 5)])) halfWidth += BoxSideRoom;
        float clear = traffic.Simulation.ClearDistance(points, directions, AheadSpacing, halfWidth, coach.ForwardSpeed, out blocker);
        float crossing = CrossingDistance(traffic.Simulation, points, directions, coach.HalfWidth, _runtime.Clock.Time, out int crosser);
        if (crossing < clear)
        {
            clear = crossing;
            blocker = crosser;
        }
        float swing = SwingDistance(traffic.Simulation, coach, out int stander);
        if (swing < clear)
        {
            clear = swing;
            blocker = stander;
        }
        return clear;
    }

    // The coach's heading at the last look and when, for how fast it is turning now.
    private Vector3 _lastHeading;
    private double _lastHeadingAt = -1;

    /// <summary>Seconds ahead the front is followed round the turn the coach is in, and the step along them.</summary>
    private const float SwingSeconds = 1.2f, SwingStep = 0.1f;
    private readonly float[] _swingTimes = new float[16];
    private readonly Vector3[] _swingFronts = new Vector3[16];

    /// <summary>Room kept between the front as it swings and a vehicle standing there, beyond the two half widths, metres.</summary>
    private const float SwingMargin = 0.2f;

    // The coach cannot leave the arc it drives on at once: over the next second or so its front
    // goes where the turn it is in takes it, whatever the line ahead does (at speed, and in a bend
    // where the front swings out wide, the two part by metres). A vehicle standing there is
    // stopped short of. How far along the samples ahead that is, metres (infinity when nothing
    // stands there, and at a crawl, when the coach steers where its line goes).
    private float SwingDistance(TrafficSimulation sim, DrivenCoach coach, out int blocker)
    {
        blocker = -1;
        double now = _runtime.Clock.Time;
        var heading = coach.Forward;
        var lastHeading = _lastHeading;
        double lastAt = _lastHeadingAt;
        _lastHeading = heading;
        _lastHeadingAt = now;
        float v = coach.ForwardSpeed;
        if (v < 0.5f) return float.PositiveInfinity;
        var vehicles = sim.Vehicles;
        var rear = coach.RearAxle;
        float near = coach.FrontReach + v * SwingSeconds + 12f;
        // Where the front will be over the next moments: the heading then, turned on at the rate
        // it turns now, with the rear axle going along it. The same for every vehicle looked at,
        // and worked out only once one stands near enough to matter.
        int steps = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var w = ref vehicles[i];
            if (!w.Alive || w.Speed >= 0.5f || Vector3.DistanceSquared(w.Position, rear) > near * near) continue;
            if (steps < 0)
            {
                float rate = 0f;
                if (lastAt >= 0 && now > lastAt)
                {
                    // Turning towards the coach's left is positive here.
                    float cross = lastHeading.Z * heading.X - lastHeading.X * heading.Z;
                    rate = MathF.Atan2(cross, Vector3.Dot(lastHeading, heading)) / (float)(now - lastAt);
                }
                steps = 0;
                var axle = rear;
                for (float t = SwingStep; t <= SwingSeconds + 1e-4f; t += SwingStep)
                {
                    float a = rate * t;
                    float c = MathF.Cos(a), sn = MathF.Sin(a);
                    var f = new Vector3(heading.X * c + heading.Z * sn, 0f, -heading.X * sn + heading.Z * c);
                    axle += f * (v * SwingStep);
                    _swingTimes[steps] = t;
                    _swingFronts[steps++] = axle + f * coach.FrontReach;
                }
            }
            var back = w.Position - w.Forward * (w.Length / 2);
            var ahead = w.Position + w.Forward * (w.Length / 2);
            float clearance = coach.HalfWidth + w.Width / 2 + SwingMargin;
            for (int k = 0; k < steps && v * _swingTimes[k] < best; k++)
            {
                if (!Within(_swingFronts[k], back, ahead, clearance)) continue;
                // In the frame of the samples ahead, which start a metre behind the front.
                best = v * _swingTimes[k] + 1f;
                blocker = i;
                break;
            }
        }
        return best;
    }

    /// <summary>How much further to each side the coach looks for vehicles going its way when its line runs through a junction's box, metres.</summary>
    private const float BoxSideRoom = 1.5f;

    /// <summary>Room kept round a vehicle crossing a junction's box, beyond the two half widths, metres: the coach's body sweeps wider than its line in a turn.</summary>
    private const float CrossingMargin = 0.8f;

    // The traffic's clear road leaves out vehicles coming the other way, which keep to their own
    // lane. In a junction's box they do not: one going straight on, or turning, crosses the coach's
    // turn across the road, and one turning into the road the coach takes comes onto its line from
    // the side. Such a vehicle in the box, or let into it, is looked for along the way it takes
    // through the box (its lane's own line, the turn and a little beyond), as far as it gets in a
    // few seconds, and waited for at the box's edge, not in it (stopping in the box would stand in
    // its way). Once the coach's front is in the box it is committed and goes on, but for one
    // already driving through it across its way, and never into one standing on its line. One
    // already on the coach's line going its way is followed by the traffic's own look-out.
    // Oncoming vehicles in their lanes count only where the coach's own line runs over them: a
    // coach that has come off its side of the road (after a recovery) stops for them rather than
    // meeting them head on. How far along the samples ahead the coach is to stop, metres;
    // infinity when nothing crosses.
    private float CrossingDistance(TrafficSimulation sim, ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> directions, float halfWidth, double now, out int blocker)
    {
        blocker = -1;
        if (points.Length == 0) return float.PositiveInfinity;
        var vehicles = sim.Vehicles;
        var lanes = sim.Network.Lanes;
        var junctions = sim.Network.Junctions;
        var start = points[0];
        float reach = AheadSpacing * points.Length + 12f;
        float best = float.PositiveInfinity;
        var bounds = FlatBounds.Of(points);
        var sweep = _sweep.AsSpan();
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (!v.Alive || Vector3.DistanceSquared(v.Position, start) > reach * reach) continue;
            bool crossing = v.Granted || lanes[v.Lane].IsConnector;
            var rear = v.Position - v.Forward * (v.Length / 2);
            var front = v.Position + v.Forward * (v.Length / 2);
            float clearance = halfWidth + v.Width / 2 + (crossing ? CrossingMargin : -HeadOnOverlap);
            int n;
            if (crossing && !(v.Speed < 0.2f && ((v.WaitsForCoach && v.Granted) || (i == _crossingBlocker && now - _crossingSince > CrossingPatience))))
                n = Sweep(sim, ref v, sweep);
            else
            {
                // One in its own lane outside the boxes, or one standing in the box waiting for the
                // coach (it lets the coach go first) or standing there a while, waiting on something
                // else of the traffic: only where it stands, and the coach goes by a standing one
                // when its line clears it.
                sweep[0] = rear;
                sweep[1] = front;
                n = 2;
                if (crossing) clearance = halfWidth + v.Width / 2 + CrossingTightMargin;
            }
            if (FarFromSweep(bounds, sweep[..n], clearance + 0.01f)) continue;
            // One going the coach's way with its front behind the coach's follows it through the box.
            if (crossing && Vector3.Dot(v.Forward, directions[0]) > 0.7f && Vector3.Dot(front - start, directions[0]) < 0f) continue;
            for (int k = 0; k < points.Length && k * AheadSpacing < best; k++)
            {
                int part = NearestPart(points[k], sweep[..n], clearance);
                if (part < 0) continue;
                // Where it stands now, as against only where it is going.
                bool body = part == 0;
                float heading = Vector3.Dot(v.Forward, directions[k]);
                // Those going the coach's way where they stand the traffic's own look-out sees.
                if (!crossing) { if (heading >= -0.3f) continue; }
                else if (body && heading >= 0.7f) break;
                float d = MathF.Max(0f, k * AheadSpacing - AheadSpacing / 2);
                int box = BoxAt(junctions, points[k]);
                if (box >= 0)
                {
                    var jn = junctions[box];
                    if (InBox(jn, start))
                    {
                        // Committed, it goes on; but one already driving through the box across
                        // its way (let in as the lights changed with the coach's front over the
                        // line) is let by, short of where the two would meet, and one standing
                        // on its line is not driven into.
                        if (!body && (!v.Granted || v.Speed < ThroughBoxSpeed)) break;
                    }
                    else
                    {
                        int edge = 0;
                        while (edge < k && !InBox(jn, points[edge])) edge++;
                        d = MathF.Max(0f, edge * AheadSpacing - AheadSpacing);
                    }
                }
                if (d < best)
                {
                    best = d;
                    blocker = i;
                }
                break;
            }
        }
        // A red light in between does not end the wait for the same vehicle.
        if (blocker >= 0 && blocker != _crossingBlocker)
        {
            _crossingBlocker = blocker;
            _crossingSince = now;
        }
        return best;
    }

    // Where a vehicle crossing a box will be: its rear and front now, then points along its lanes
    // ahead of its front, AheadSpacing apart, as far as it drives in SweepSeconds (at least
    // SweepMinimum) but no further than SweepBeyondBox past the end of the turn it is on or let
    // into. Returns how many points it wrote.
    private static int Sweep(TrafficSimulation sim, ref TrafficVehicle v, Span<Vector3> into)
    {
        var lanes = sim.Network.Lanes;
        into[0] = v.Position - v.Forward * (v.Length / 2);
        into[1] = v.Position + v.Forward * (v.Length / 2);
        int n = 2;
        var lane = lanes[v.Lane];
        // Metres from its front to the end of the turn through the box.
        float toTurnEnd = lane.Length - v.S;
        if (!lane.IsConnector && v.NextLane >= 0) toTurnEnd += lanes[v.NextLane].Length;
        float far = MathF.Min(MathF.Max(v.Speed * SweepSeconds, SweepMinimum), toTurnEnd + SweepBeyondBox);
        float s = v.S;
        int segment = v.Segment;
        float gone = 0f;
        while (n < into.Length && gone < far)
        {
            float step = MathF.Min(AheadSpacing, far - gone);
            gone += step;
            s += step;
            // Into the next lane where this one ends (the turn, then the road beyond it).
            while (s > lane.Length)
            {
                int next = lane.Index == v.Lane ? v.NextLane : lane.Next.Length > 0 ? lane.Next[0] : -1;
                if (next < 0) return n;
                s -= lane.Length;
                lane = lanes[next];
                segment = 0;
            }
            into[n++] = lane.PointAt(s, ref segment, out _);
        }
        return n;
    }

    // Whether every part of a sweep lies further than gap to the side of the samples' bounds.
    private static bool FarFromSweep(in FlatBounds bounds, ReadOnlySpan<Vector3> sweep, float gap)
    {
        for (int j = 0; j + 1 < sweep.Length; j++)
            if (!bounds.FarFrom(sweep[j], sweep[j + 1], gap)) return false;
        return true;
    }

    // The first part of a sweep (0: the body from rear to front; j: from point j to j + 1) that
    // passes within the clearance of a point, or -1 when none does.
    private static int NearestPart(Vector3 p, ReadOnlySpan<Vector3> sweep, float clearance)
    {
        for (int j = 0; j + 1 < sweep.Length; j++)
            if (Within(p, sweep[j], sweep[j + 1], clearance)) return j;
        return -1;
    }

    private readonly Vector3[] _sweep = new Vector3[SweepPoints];
    private const int SweepPoints = 16;

    /// <summary>Seconds of a crossing vehicle's way through a box looked along, and the least metres looked at (one standing may move off), and how far past the end of its turn, metres.</summary>
    private const float SweepSeconds = 4f, SweepMinimum = 3f, SweepBeyondBox = 3f;

    // The vehicle crossing the coach's way that it waits for, and since when.
    private int _crossingBlocker = -1;
    private double _crossingSince;

    /// <summary>Game seconds the coach waits for a vehicle standing still in a box before it passes it as close as is safe.</summary>
    private const float CrossingPatience = 15f;

    /// <summary>Room kept round a vehicle standing in the box when passing it, beyond the two half widths, metres.</summary>
    private const float CrossingTightMargin = 0.35f;

    /// <summary>How far the coach's line may come over an oncoming vehicle in its lane before it stops for it, metres: none, but only a coach off its side of the road comes that close.</summary>
    private const float HeadOnOverlap = 0f;

    /// <summary>A vehicle let into a box going faster than this drives through it, m/s.</summary>
    private const float ThroughBoxSpeed = 1f;

    private static bool InBox(TrafficJunction jn, Vector3 p) =>
        (p.X - jn.Position.X) * (p.X - jn.Position.X) + (p.Z - jn.Position.Z) * (p.Z - jn.Position.Z) < jn.Radius * jn.Radius;

    // Whether any of the points lies in a junction's box; a box beside all of them is passed over at once.
    internal static bool AnyInBox(TrafficSimulation sim, ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return false;
        var bounds = FlatBounds.Of(points);
        // A box that holds one of the points has its middle within its reach of that point, and
        // so within the points' spread round the first of them and the widest reach of any box.
        var start = points[0];
        float spread = 0f;
        foreach (var p in points) spread = MathF.Max(spread, MathF.Sqrt((p.X - start.X) * (p.X - start.X) + (p.Z - start.Z) * (p.Z - start.Z)));
        var junctions = sim.Network.Junctions;
        foreach (int j in sim.JunctionsNear(start, spread + sim.WidestJunction))
        {
            var jn = junctions[j];
            if (bounds.FarFrom(jn.Position, jn.Radius)) continue;
            foreach (var p in points)
                if (InBox(jn, p)) return true;
        }
        return false;
    }

    private static int BoxAt(List<TrafficJunction> junctions, Vector3 p)
    {
        for (int j = 0; j < junctions.Count; j++)
            if (InBox(junctions[j], p)) return j;
        return -1;
    }

    // Whether p lies nearer than `clearance` to the segment a..b (flat). A point beside the
    // segment's box by more than that (and a hair for rounding) is answered without the division.
    private static bool Within(Vector3 p, Vector3 a, Vector3 b, float clearance)
    {
        if (MathUtil.BesideFlatBox(p, a, b, clearance + 0.01f)) return false;
        return DistanceToSegment(p, a, b) < clearance;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.X * ab.X + ab.Z * ab.Z;
        float t = len2 > 1e-6f ? Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f) : 0f;
        float dx = p.X - (a.X + ab.X * t), dz = p.Z - (a.Z + ab.Z * t);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Game seconds after touching a vehicle before another touch is reacted to, and how long of it the coach stands.</summary>
    private const float HitPause = 6f, HitStand = 2f;
    private double _hitPauseUntil = -1;

    // Whether the coach has just touched a vehicle of the traffic (it is then held a moment).
    private static bool JustHit(TrafficSystem traffic, DrivenCoach coach)
    {
        var sim = traffic?.Simulation;
        if (sim == null) return false;
        var vehicles = sim.Vehicles;
        float near = (coach.FrontReach + coach.RearReach) / 2 + 8f;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (v.Alive && v.HitHold > TrafficSimulation.HitSeconds - 0.25f && Vector3.DistanceSquared(v.Position, coach.Centre) < near * near) return true;
        }
        return false;
    }

    /// <summary>How far the coach backs off from a vehicle it has waited behind too long, metres.</summary>
    private const float BackOffMetres = 6f;

    // Whether a vehicle stands in the few metres behind the coach that backing off would take.
    private static bool VehicleBehind(TrafficSystem traffic, DrivenCoach coach)
    {
        var behind = coach.Centre - coach.Forward * ((coach.FrontReach + coach.RearReach) / 2 + BackOffMetres / 2 + 2f);
        return traffic.Simulation.AnyWithin(behind, BackOffMetres / 2 + 3f);
    }

    /// <summary>The short back-off when a vehicle stands a few metres behind, metres.</summary>
    private const float ShortBackOff = 2f;

    // Metres between the coach's tail and the nearest vehicle behind it (infinity when none is near).
    private static float RoomBehind(TrafficSystem traffic, DrivenCoach coach)
    {
        var vehicles = traffic.Simulation.Vehicles;
        var tail = coach.Centre - coach.Forward * ((coach.FrontReach + coach.RearReach) / 2);
        var right = new Vector3(-coach.Forward.Z, 0, coach.Forward.X);
        float room = float.PositiveInfinity;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (!v.Alive) continue;
            var d = v.Position - tail;
            float behind = -Vector3.Dot(d, coach.Forward);
            if (behind < -1f || behind > 30f || MathF.Abs(Vector3.Dot(d, right)) > coach.HalfWidth + v.Width / 2 + 0.5f) continue;
            room = MathF.Min(room, behind - v.Length / 2);
        }
        return room;
    }

    private static string Describe(DrivenCoach coach, StopTarget target)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{target.Along(coach.Centre):0.0} m along and {target.Across(coach.Centre):0.0} m across {target.Name}");
    }

    private void Finish(bool ok, string message, Action<bool, string> done)
    {
        IsDriving = false;
        LastSucceeded = ok;
        LastMessage = message;
        done?.Invoke(ok, message);
    }
}
