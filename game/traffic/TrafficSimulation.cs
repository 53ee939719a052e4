using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The traffic as data, stepped on the physics step (main thread): vehicles drive along their
/// lanes at the speed the road and the bends allow, keep a safe gap to what is ahead (the
/// intelligent-driver car-following law, with the gap clamped so vehicles never overlap), take
/// their turn at junctions, stop for red lights and for the player's coach, and appear and leave
/// beyond a radius around the coach, so that the number alive is bounded. Randomness comes from
/// one seeded generator. Nothing is allocated per step.
/// </summary>
public sealed partial class TrafficSimulation
{
    /// <summary>Vehicles appear between these distances from the coach and leave beyond the last one, metres.</summary>
    public const float SpawnRadius = 250f, SpawnOuterRadius = 320f, DespawnRadius = 345f;

    /// <summary>When the coach first appears (or jumps far), the roads are filled from this distance out, metres.</summary>
    public const float FillRadius = 70f;

    /// <summary>Distance kept to the vehicle ahead when stopped, metres; the smallest gap ever left, metres.</summary>
    public const float StandstillGap = 2.5f, HardGap = 0.5f;

    /// <summary>Time gap kept to the vehicle ahead, seconds.</summary>
    public const float Headway = 1.3f;

    /// <summary>Comfortable deceleration, m/s².</summary>
    public const float Braking = 2.5f;

    /// <summary>Seconds of standing behind the coach before the driver sounds the horn, and between two blasts.</summary>
    public const float HornAfter = 4f, HornEvery = 7f;

    /// <summary>Seconds a vehicle stands after the coach hits it.</summary>
    public const float HitSeconds = 3f;

    private const float SeeAhead = 45f;
    private const float WaitRange = 40f;

    private readonly TrafficNetwork _net;
    private readonly TrafficVehicle[] _v;
    private readonly int[] _laneHead;
    private readonly int[] _laneNext;
    // The lanes that have a list now, and how many.
    private readonly int[] _listed;
    private int _listedCount;
    private readonly float[] _move;
    private readonly float[] _newSpeed;
    private readonly int[][] _feeders;
    private readonly int[] _placeScratch;
    // A slot whose last placing left it exactly where it was (standing, its heading settled), and
    // the distance along its lane it was placed at: placed there again it would not move.
    private readonly bool[] _settled;
    private readonly float[] _settledAt;
    private readonly Random _rng;
    private double _time;
    // The junctions with lights, and the largest distance from a junction's middle to its stop lines.
    private readonly TrafficJunction[] _signalled;
    private readonly float _widestBox;
    // The junctions and zebras near the coach and near the way ahead of it, and the places to
    // appear at round it, kept while it stays near where they were gathered: the looks at what
    // is near the coach go through these.
    private readonly NearbyPlaces _boxesNearCoach, _boxesAhead, _lightsNearFront, _zebrasAhead, _spawnsNear;

    public TrafficSimulation(TrafficNetwork network, int capacity, int seed)
    {
        _net = network ?? throw new ArgumentNullException(nameof(network));
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _v = new TrafficVehicle[capacity];
        _move = new float[capacity];
        _newSpeed = new float[capacity];
        _settled = new bool[capacity];
        _settledAt = new float[capacity];
        _laneHead = new int[network.Lanes.Count];
        Array.Fill(_laneHead, -1);
        _listed = new int[capacity];
        _laneNext = new int[capacity];
        _placeScratch = new int[network.SpawnPlaces.Count];
        _rng = new Random(seed);
        var feeders = new List<int>[network.Lanes.Count];
        foreach (var lane in network.Lanes)
            if (lane.IsConnector) (feeders[lane.Next[0]] ??= new List<int>()).Add(lane.Index);
        _feeders = feeders.Select(f => f?.ToArray() ?? Array.Empty<int>()).ToArray();
        WorkOutConflicts();
        var junctionPoints = network.Junctions.Select(j => j.Position).ToArray();
        _signalled = network.Junctions.Where(j => j.Signalled).ToArray();
        foreach (var jn in network.Junctions) _widestBox = MathF.Max(_widestBox, jn.Radius);
        _boxesNearCoach = new NearbyPlaces(junctionPoints);
        _boxesAhead = new NearbyPlaces(junctionPoints);
        _lightsNearFront = new NearbyPlaces(junctionPoints, j => network.Junctions[j].Signalled);
        _zebrasAhead = new NearbyPlaces(network.Crossings.Select(c => c.Centre).ToArray());
        _spawnsNear = new NearbyPlaces(network.SpawnPoints);
        Target = capacity;
        // The lights are part of the run: each simulation starts them afresh.
        foreach (var j in network.Junctions) j.SetGreen(j.Index & 1);
    }

    public TrafficNetwork Network => _net;

    /// <summary>The looks at what is near the coach go through every junction, zebra and place to appear at of the network (tests compare the two).</summary>
    internal bool LooksEverywhere
    {
        get => _boxesAhead.Everywhere;
        set => _boxesNearCoach.Everywhere = _boxesAhead.Everywhere = _lightsNearFront.Everywhere = _zebrasAhead.Everywhere = _spawnsNear.Everywhere = value;
    }

    /// <summary>The looks near the coach gather only what lies within the reach each asks for, every time (tests).</summary>
    internal bool LooksTight
    {
        get => _boxesAhead.Tight;
        set => _boxesNearCoach.Tight = _boxesAhead.Tight = _lightsNearFront.Tight = _zebrasAhead.Tight = _spawnsNear.Tight = value;
    }

    /// <summary>The vehicle slots; only those with Alive set are on the road.</summary>
    public TrafficVehicle[] Vehicles => _v;

    public int Capacity => _v.Length;

    /// <summary>How many vehicles the simulation keeps on the roads around the coach (at most the capacity).</summary>
    public int Target { get; set; }

    /// <summary>When false, vehicles appear only through <see cref="Spawn"/> (tests) and never leave by distance.</summary>
    public bool AutoSpawn { get; set; } = true;

    public int AliveCount { get; private set; }

    /// <summary>How many vehicles have appeared since the start, and the nearest to the coach any of them appeared after the first filling, metres.</summary>
    public int Spawned { get; private set; }
    public float NearestLaterSpawn { get; private set; } = float.PositiveInfinity;

    /// <summary>Game time of the last step, seconds.</summary>
    public double Time => _time;

    /// <summary>
    /// The kind of vehicle a slot is meant for (six cars, two vans, a lorry and a bus in every ten),
    /// so that a view can give each slot a body of the right size once and for all.
    /// </summary>
    public static VehicleKind SlotKind(int slot) => (slot % 10) switch
    {
        6 or 7 => VehicleKind.Van,
        8 => VehicleKind.Lorry,
        9 => VehicleKind.Bus,
        _ => VehicleKind.Car,
    };

    /// <summary>Puts a vehicle on a lane, in a free slot meant for its kind if there is one; returns the slot, or -1 when every slot is taken.</summary>
    public int Spawn(int lane, float s, VehicleKind kind, float speed = 0f, int nextLane = -1)
    {
        int slot = -1;
        for (int i = 0; i < _v.Length; i++) if (!_v[i].Alive && SlotKind(i) == kind) { slot = i; break; }
        if (slot < 0) for (int i = 0; i < _v.Length; i++) if (!_v[i].Alive) { slot = i; break; }
        if (slot < 0) return -1;
        ref var v = ref _v[slot];
        var l = _net.Lanes[lane];
        int generation = v.Generation + 1;
        v = default;
        v.Alive = true;
        v.Generation = generation;
        v.Kind = kind;
        (v.Width, v.MaxAcceleration, v.Keenness) = kind switch
        {
            VehicleKind.Van => (2.0f, 1.3f, 0.95f),
            VehicleKind.Lorry => (2.5f, 0.8f, 0.85f),
            VehicleKind.Bus => (2.5f, 0.9f, 0.85f),
            _ => (1.8f, 1.7f, 1f),
        };
        v.Length = LengthOf(kind);
        v.Lane = lane;
        // On a turn through a box the rear is still on the approach it came from.
        v.PreviousLane = l.IsConnector ? l.From : -1;
        v.S = Math.Clamp(s, 0f, l.Length);
        v.Speed = MathF.Max(0f, speed);
        v.NextLane = nextLane >= 0 ? nextLane : Choose(l);
        v.WaitingSince = -1;
        v.Gap = float.PositiveInfinity;
        Place(slot, snap: true);
        AliveCount++;
        Spawned++;
        return slot;
    }

    /// <summary>How long a vehicle of a kind is, bumper to bumper, metres.</summary>
    public static float LengthOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => 5.2f,
        VehicleKind.Lorry => 9.5f,
        VehicleKind.Bus => 11f,
        _ => 4.3f,
    };

    /// <summary>Takes a vehicle off the road.</summary>
    public void Remove(int slot)
    {
        if (!_v[slot].Alive) return;
        _v[slot].Alive = false;
        AliveCount--;
    }

    /// <summary>The coach hit this vehicle: it stops and stands a while, then drives on.</summary>
    public void Hit(int slot)
    {
        if (!_v[slot].Alive) return;
        _v[slot].HitHold = HitSeconds;
        _v[slot].Speed = 0f;
    }

    /// <summary>One step of dt seconds ending at game time `time`.</summary>
    public void Step(float dt, double time, in CoachProbe coach) => Step(dt, time, coach, CoachProbe.None);

    /// <summary>One step of dt seconds ending at game time `time`, with the player on foot (`walker`, present only while walking) on the roads too.</summary>
    public void Step(float dt, double time, in CoachProbe coach, in CoachProbe walker)
    {
        _time = time;
        if (AutoSpawn) KeepPopulation(dt, coach);
        Sort();
        LookAtJunctions(coach, dt);
        for (int i = 0; i < _v.Length; i++)
        {
            if (!_v[i].Alive) continue;
            Plan(i, dt, coach, walker);
        }
        for (int i = 0; i < _v.Length; i++)
        {
            if (!_v[i].Alive) continue;
            Advance(i, dt);
        }
        if (OverlapLog != null) CheckOverlaps(coach);
    }

    private int Choose(TrafficLane lane)
    {
        if (lane.Next.Length == 0) return -1;
        return lane.Next.Length == 1 ? lane.Next[0] : lane.Next[_rng.Next(lane.Next.Length)];
    }

    // Per-lane lists of the vehicles on each lane (unsorted; each list is short). Only the lanes
    // that had a list are emptied first: every other one is empty already.
    private void Sort()
    {
        for (int k = 0; k < _listedCount; k++) _laneHead[_listed[k]] = -1;
        _listedCount = 0;
        for (int i = _v.Length - 1; i >= 0; i--)
        {
            if (!_v[i].Alive) continue;
            int lane = _v[i].Lane;
            if (_laneHead[lane] < 0) _listed[_listedCount++] = lane;
            _laneNext[i] = _laneHead[lane];
            _laneHead[lane] = i;
        }
    }

    /// <summary>The vehicle on a lane with the smallest position above `after` (and other than `except`), or -1.</summary>
    private int FirstAhead(int lane, float after, int except)
    {
        int best = -1;
        float bestS = float.PositiveInfinity;
        for (int j = _laneHead[lane]; j >= 0; j = _laneNext[j])
        {
            if (j == except) continue;
            float s = _v[j].S;
            // Two at one spot: the lower slot counts as ahead, so that exactly one of them waits.
            if (s > after || (s == after && except >= 0 && j < except))
            {
                if (s < bestS) { bestS = s; best = j; }
            }
        }
        return best;
    }

    // Where the vehicle's rear is on its way: a length behind its front along its lane, or along
    // the lane it came off, or straight back from the start of the lane it appeared on.
    private Vector3 RearPoint(ref TrafficVehicle v, TrafficLane lane)
    {
        float s = v.S - v.Length;
        if (s >= 0f) return lane.PointAt(s, ref v.RearSegment, out _);
        if (v.PreviousLane >= 0)
        {
            var before = _net.Lanes[v.PreviousLane];
            s += before.Length;
            if (s >= 0f) return before.PointAt(s, ref v.RearSegment, out _);
            lane = before;
        }
        return lane.Points[0] + lane.Directions[0] * s;
    }

    private void Place(int slot, bool snap)
    {
        ref var v = ref _v[slot];
        var lane = _net.Lanes[v.Lane];
        var front = lane.PointAt(v.S, ref v.Segment, out var dir);
        v.PreviousPosition = v.Position;
        v.PreviousForward = v.Forward;
        // The body lies between its front and its rear, both on the way it drives: round a turn
        // the rear cuts inside a little, as a real one's does, rather than swinging out of its
        // lane across the next one (a bus's tail would sweep metres wide laid along its front's heading).
        v.Heading = dir;
        var chord = front - RearPoint(ref v, lane);
        // Normalize's own sum of squares is this one: worked out once.
        float chord2 = chord.LengthSquared();
        v.Forward = chord2 > 1e-6f ? chord / MathF.Sqrt(chord2) : dir;
        v.Position = front - v.Forward * (v.Length / 2);
        if (snap)
        {
            v.PreviousPosition = v.Position;
            v.PreviousForward = v.Forward;
            _settled[slot] = false;
        }
        else
        {
            _settled[slot] = v.Position == v.PreviousPosition && v.Forward == v.PreviousForward;
            _settledAt[slot] = v.S;
        }
    }
}
