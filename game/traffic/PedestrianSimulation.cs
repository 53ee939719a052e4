using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The towns' walkers as data, stepped on the physics step (main thread): each walks its pavement
/// path at its own pace, turning at the corners, keeps behind a slower one ahead on the same line,
/// crosses straight on over a zebra at some corners when its light (or, without lights, a gap in
/// the traffic) lets it, staggers to a stop when the coach touches it, and appears and leaves
/// beyond a radius around the coach, so that the number alive is bounded and nobody pops up in
/// view. Randomness comes from one seeded generator; nothing is allocated per step.
/// </summary>
public sealed class PedestrianSimulation
{
    /// <summary>Walkers appear between these distances from the coach and leave beyond the last one, metres.</summary>
    public const float SpawnRadius = 120f, SpawnOuterRadius = 160f, DespawnRadius = 175f;

    /// <summary>When the coach first appears (or jumps far), the pavements fill from this distance out, metres.</summary>
    public const float FillRadius = 20f;

    /// <summary>Walking paces, m/s.</summary>
    public const float SlowestPace = 1.1f, FastestPace = 1.6f;

    /// <summary>Distance kept behind the walker ahead on the same line, metres.</summary>
    public const float Spacing = 1.4f;

    /// <summary>Ground covered by one full walk cycle (two steps), metres.</summary>
    public const float CycleLength = 1.3f;


    private readonly PedestrianPaths _paths;
    private readonly Pedestrian[] _p;
    private readonly int[] _placeScratch;
    // The walkers on each path as the step began (a list per path, valid for the step it was made
    // in), and those that crossed onto another path during the step.
    private readonly int[] _pathHead, _pathMade, _nextOnPath, _changedPath;
    private int _changedCount, _stepNumber;
    private readonly Random _rng;
    private PopulationPacer _pace = new(0.5f);
    // The places to appear at round the coach, kept while it stays near where they were gathered.
    private readonly NearbyPlaces _placesNear;

    /// <summary>The look for places to appear at goes through every place (tests compare the two), or gathers only what lies within its reach every time.</summary>
    internal bool LooksEverywhere { get => _placesNear.Everywhere; set => _placesNear.Everywhere = value; }
    internal bool LooksTight { get => _placesNear.Tight; set => _placesNear.Tight = value; }

    public PedestrianSimulation(PedestrianPaths paths, int capacity, int seed)
    {
        _paths = paths ?? throw new ArgumentNullException(nameof(paths));
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _p = new Pedestrian[capacity];
        _placeScratch = new int[paths.Places.Count];
        _pathHead = new int[paths.Count];
        _pathMade = new int[paths.Count];
        _nextOnPath = new int[capacity];
        _changedPath = new int[capacity];
        _rng = new Random(seed);
        _placesNear = new NearbyPlaces(paths.PlacePoints);
        Target = capacity;
        // The zebras are part of the run: each simulation starts with them clear.
        if (paths.Network != null)
        {
            foreach (var c in paths.Network.Crossings) c.Reset();
            foreach (var jn in paths.Network.Junctions) jn.WalkersWaiting = 0;
        }
    }

    public PedestrianPaths Paths => _paths;

    /// <summary>The slots; only those with Alive set are walking.</summary>
    public Pedestrian[] Walkers => _p;

    public int Capacity => _p.Length;

    /// <summary>How many walkers are kept around the coach (at most the capacity).</summary>
    public int Target { get; set; }

    public int AliveCount { get; private set; }

    /// <summary>Walkers that have appeared since the start.</summary>
    public int Spawned { get; private set; }

    /// <summary>The nearest to the coach that a walker appeared after the first fill, metres.</summary>
    public float NearestLaterSpawn { get; private set; } = float.PositiveInfinity;

    /// <summary>Walkers the coach has touched since the start; a touch counts once, however long it lasts.</summary>
    public int CoachTouches { get; private set; }

    /// <summary>Where the walker stood when the coach last touched one.</summary>
    public Vector3 LastTouchAt { get; private set; }

    /// <summary>How many times a walker has stepped onto a zebra since the start.</summary>
    public int CrossingsStarted { get; private set; }

    /// <summary>The traffic whose vehicles walkers look out for before they step onto a zebra (null: none).</summary>
    public TrafficSimulation Traffic { get; set; }

    public void Step(float dt, in CoachProbe coach)
    {
        var net = _paths.Network;
        if (net != null)
            foreach (var jn in net.Junctions) jn.WalkersWaiting = 0;
        TrackCoach(dt, coach);
        ListByPath();
        for (int i = 0; i < _p.Length; i++)
        {
            ref var w = ref _p[i];
            if (!w.Alive) continue;
            w.PreviousPosition = w.Position;
            float move = 0f;
            if (w.Stagger > 0f) w.Stagger -= dt;
            else
            {
                int path = w.Path;
                move = w.State switch
                {
                    WalkerState.Waiting => Wait(ref w, dt, coach),
                    WalkerState.Crossing => Cross(ref w, dt, coach),
                    _ => Walk(i, dt, coach),
                };
                if (w.Path != path) _changedPath[_changedCount++] = i;
                // Pushed aside by the coach, a walker drifts back onto its line as it goes on.
                float off = w.Offset.Length();
                if (off > 0f) w.Offset = off <= DriftBack * dt ? Vector3.Zero : w.Offset * (1f - DriftBack * dt / off);
            }
            w.Position = Place(ref w, out w.Forward) + w.Offset;
            Touch(ref w, dt, coach);
            if (move > 0f)
            {
                w.Phase += move / CycleLength;
                w.Phase -= MathF.Floor(w.Phase);
            }
            else if (w.State == WalkerState.Waiting || w.Stagger > 0f) w.Phase = 0f;
        }
        KeepPopulation(dt, coach);
    }

    /// <summary>How likely a walker coming to a corner with a zebra ahead crosses there rather than turn, 0 to 1.</summary>
    public float CrossChance { get; set; } = 0.5f;

    /// <summary>Seconds a walker waits at a kerb before it gives up and turns the corner instead.</summary>
    public const float Patience = 30f;

    /// <summary>Seconds a walker stands after the coach touches it.</summary>
    public const float StaggerSeconds = 2.5f;

    /// <summary>A walker's reach from its middle, metres; and how fast it drifts back onto its line, m/s.</summary>
    public const float Radius = 0.3f, DriftBack = 0.7f;

    /// <summary>How fast a walker caught by the coach's front or back slides off it sideways, m/s.</summary>
    private const float SlideOff = 2f;

    private float Walk(int i, float dt, in CoachProbe coach)
    {
        ref var w = ref _p[i];
        float move = w.Speed * dt;
        // Keep behind a slower walker on the same line rather than walk through them. Only the
        // nearest such walker counts, so the order they are looked at in does not matter.
        if (_pathMade[w.Path] == _stepNumber)
            for (int j = _pathHead[w.Path]; j >= 0; j = _nextOnPath[j]) move = KeepBehind(i, j, move);
        for (int k = 0; k < _changedCount; k++) move = KeepBehind(i, _changedPath[k], move);
        if (move > 0f && MayReach(coach, w.Position, move) && Blocks(coach, _paths.PointAt(w.Path, w.S + move, out _, w.SquareCorner) + w.Offset, w.Position)) move = 0f;
        // Straight on over the street at a corner with a zebra, or round the corner: the choice is
        // made where the rounding begins, and one going over walks up to the corner square.
        var net = _paths.Network;
        float len = _paths.Length(w.Path);
        if (net != null && move > 0f)
        {
            int k = _paths.NextCorner(w.Path, w.S, out float corner);
            float turnFrom = corner - _paths.RoundOf(w.Path);
            if (w.S < turnFrom && w.S + move >= turnFrom && _paths.OverFrom(w.Path, k % 4).Crossing >= 0 && _rng.NextDouble() < CrossChance)
                w.SquareCorner = k % 4;
            if (w.SquareCorner == k % 4 && w.S < corner && w.S + move >= corner)
            {
                move = corner - w.S;
                w.State = WalkerState.Waiting;
                w.Corner = k % 4;
                w.Waited = 0f;
            }
        }
        w.S += move;
        if (w.S >= len) w.S -= len;
        // Past the square corner's reach, back to rounding every corner.
        if (w.SquareCorner >= 0)
        {
            float past = w.S - _paths.CornerAt(w.Path, w.SquareCorner);
            if (past < 0f) past += len;
            if (past > _paths.RoundOf(w.Path) && past < len / 2) w.SquareCorner = -1;
        }
        return move;
    }

    private float KeepBehind(int i, int j, float move)
    {
        ref var w = ref _p[i];
        if (j == i || !_p[j].Alive || _p[j].Path != w.Path || _p[j].State == WalkerState.Crossing) return move;
        float ahead = Ahead(w.Path, w.S, _p[j].S);
        return ahead > 0f && ahead < Spacing + move ? MathF.Max(0f, MathF.Min(move, ahead - Spacing)) : move;
    }

    // Sorts the walkers alive now onto lists by path, for the step about to be taken.
    private void ListByPath()
    {
        _stepNumber++;
        _changedCount = 0;
        for (int i = _p.Length - 1; i >= 0; i--)
        {
            if (!_p[i].Alive) continue;
            int path = _p[i].Path;
            if (_pathMade[path] != _stepNumber)
            {
                _pathMade[path] = _stepNumber;
                _pathHead[path] = -1;
            }
            _nextOnPath[i] = _pathHead[path];
            _pathHead[path] = i;
        }
    }

    private float Wait(ref Pedestrian w, float dt, in CoachProbe coach)
    {
        var over = _paths.OverFrom(w.Path, w.Corner);
        var crossing = _paths.Network.Crossings[over.Crossing];
        var jn = _paths.Network.Junctions[crossing.Junction];
        bool lightAllows = !crossing.Signalled || jn.WalkersMayStart(crossing.RoadAxis);
        if (lightAllows && !(Traffic?.VehicleNear(crossing) ?? false) && !CoachNear(crossing, coach))
        {
            w.State = WalkerState.Crossing;
            w.Crossed = 0f;
            crossing.WalkersOn++;
            CrossingsStarted++;
            return 0f;
        }
        w.Waited += dt;
        // At the lights, waiting is pressing the button: the road beside the walker is asked for its green.
        if (crossing.Signalled && !lightAllows) jn.WalkersWaiting |= 1 << (crossing.RoadAxis ^ 1);
        if (w.Waited > Patience) w.State = WalkerState.Walking;
        return 0f;
    }

    private float Cross(ref Pedestrian w, float dt, in CoachProbe coach)
    {
        var over = _paths.OverFrom(w.Path, w.Corner);
        var from = _paths.Corners(w.Path)[w.Corner];
        var to = _paths.Corners(over.ToPath)[over.ToCorner];
        float length = Vector3.Distance(from, to);
        float move = w.Speed * dt;
        // Someone on the stripes finishes crossing, but waits for a coach standing in the way.
        if (Blocks(coach, Vector3.Lerp(from, to, MathF.Min(1f, (w.Crossed + move) / length)) + w.Offset, w.Position)) move = 0f;
        w.Crossed += move;
        if (w.Crossed >= length)
        {
            _paths.Network.Crossings[over.Crossing].WalkersOn--;
            w.State = WalkerState.Walking;
            w.Path = over.ToPath;
            w.S = _paths.CornerAt(over.ToPath, over.ToCorner);
            // Off the zebra straight along the new line, not onto the corner's rounding.
            w.SquareCorner = over.ToCorner;
        }
        return move;
    }

    // Where the walker's line puts it now, and the way it faces.
    private Vector3 Place(ref Pedestrian w, out Vector3 forward)
    {
        if (w.State == WalkerState.Walking) return _paths.PointAt(w.Path, w.S, out forward, w.SquareCorner);
        var over = _paths.OverFrom(w.Path, w.Corner);
        var from = _paths.Corners(w.Path)[w.Corner];
        var to = _paths.Corners(over.ToPath)[over.ToCorner];
        float length = Vector3.Distance(from, to);
        forward = (to - from) / length;
        return w.State == WalkerState.Waiting ? from : Vector3.Lerp(from, to, MathF.Min(1f, w.Crossed / length));
    }

    /// <summary>The fastest a coach is taken to drive, m/s; a bigger step is a jump.</summary>
    private const float MaxCoachSpeed = 60f;

    private Vector3 _coachLast;
    private float _coachSpeed;
    private bool _coachSeen;

    // The coach's speed along its heading, from where it stood the step before, m/s.
    private void TrackCoach(float dt, in CoachProbe coach)
    {
        if (!coach.Present)
        {
            _coachSeen = false;
            _coachSpeed = 0f;
            return;
        }
        _coachSpeed = _coachSeen && dt > 0f ? Vector3.Dot(coach.Centre - _coachLast, coach.Forward) / dt : 0f;
        // Faster than any coach drives: it was put somewhere else (a new run, a script), not driven there.
        if (MathF.Abs(_coachSpeed) > MaxCoachSpeed) _coachSpeed = 0f;
        _coachLast = coach.Centre;
        _coachSeen = true;
    }

    // Whether the coach stands on a zebra or comes up to it too fast for anyone to step out in front of it.
    private bool CoachNear(TrafficCrossing crossing, in CoachProbe coach)
    {
        if (!coach.Present) return false;
        float margin = coach.HalfWidth + 1.5f;
        for (int k = -1; k <= 1; k++)
            if (crossing.Covers(coach.Centre + coach.Forward * (k * coach.HalfLength), margin)) return true;
        float speed = MathF.Abs(_coachSpeed);
        if (speed < 1f) return false;
        var way = _coachSpeed > 0f ? coach.Forward : -coach.Forward;
        var end = coach.Centre + way * coach.HalfLength;
        float look = speed * speed / (2f * 3f) + 4f;
        for (int k = 0; k * 2f <= look; k++)
            if (crossing.Covers(end + way * (k * 2f), coach.HalfWidth)) return true;
        return false;
    }

    // Whether a step of `move` metres from `now` could end inside the coach's body and its margin
    // (a metre spare): most walkers are far from it, and their next point is then not worked out.
    private static bool MayReach(in CoachProbe coach, Vector3 now, float move)
    {
        if (!coach.Present) return false;
        float reach = coach.HalfLength + coach.HalfWidth + Radius + 0.25f + move + 1f;
        var d = now - coach.Centre;
        return d.X * d.X + d.Z * d.Z < reach * reach;
    }

    // Whether a step to `next` would take a walker (now at `now`) into the coach's body.
    private static bool Blocks(in CoachProbe coach, Vector3 next, Vector3 now) =>
        coach.Present && Inside(coach, next, Radius + 0.25f) && !Inside(coach, now, Radius + 0.25f);

    private static bool Inside(in CoachProbe coach, Vector3 p, float margin)
    {
        var d = p - coach.Centre;
        float along = d.X * coach.Forward.X + d.Z * coach.Forward.Z;
        float across = d.X * -coach.Forward.Z + d.Z * coach.Forward.X;
        return MathF.Abs(along) < coach.HalfLength + margin && MathF.Abs(across) < coach.HalfWidth + margin;
    }

    // The coach running into a walker: counted once per touch; the walker is pushed clear of the
    // body and staggers to a stop for a moment.
    private void Touch(ref Pedestrian w, float dt, in CoachProbe coach)
    {
        if (!coach.Present)
        {
            w.Touched = false;
            return;
        }
        if (!Inside(coach, w.Position, Radius))
        {
            if (w.Touched && !Inside(coach, w.Position, Radius + 0.5f)) w.Touched = false;
            return;
        }
        if (!w.Touched)
        {
            w.Touched = true;
            CoachTouches++;
            LastTouchAt = w.Position;
        }
        w.Stagger = StaggerSeconds;
        var f = new Vector3(coach.Forward.X, 0, coach.Forward.Z);
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        var right = new Vector3(-f.Z, 0, f.X);
        var d = w.Position - coach.Centre;
        float along = Vector3.Dot(d, f), across = Vector3.Dot(d, right);
        float ex = coach.HalfLength + Radius + 0.02f, ey = coach.HalfWidth + Radius + 0.02f;
        // Out by the nearer side; one caught by an end slides off it sideways rather than be pushed along.
        if (ey - MathF.Abs(across) <= ex - MathF.Abs(along)) across = across < 0f ? -ey : ey;
        else
        {
            along = along < 0f ? -ex : ex;
            across += (across < 0f ? -SlideOff : SlideOff) * dt;
        }
        var pushed = coach.Centre + f * along + right * across;
        pushed.Y = w.Position.Y;
        w.Offset += pushed - w.Position;
        w.Position = pushed;
    }

    // How far along the path b stands ahead of a, metres (0 up to the path's length).
    private float Ahead(int path, float a, float b)
    {
        float d = b - a;
        if (d < 0) d += _paths.Length(path);
        return d;
    }

    private void KeepPopulation(float dt, in CoachProbe coach)
    {
        if (!coach.Present) return;
        var c = coach.Centre;
        _pace.Follow(c);
        for (int i = 0; i < _p.Length; i++)
            if (_p[i].Alive && (Vector3.DistanceSquared(_p[i].Position, c) > DespawnRadius * DespawnRadius || AliveCount > Math.Min(Target, _p.Length)))
                Remove(i);

        int want = Math.Min(Target, _p.Length);
        if (_pace.TakeFill())
        {
            // The pavements fill at once when the coach arrives (scene start, a move to another town).
            for (int tries = 0; AliveCount < want && tries < want * 4; tries++) SpawnBetween(c, FillRadius, SpawnOuterRadius, later: false);
            return;
        }
        if (!_pace.Due(dt)) return;
        if (AliveCount < want) SpawnBetween(c, SpawnRadius, SpawnOuterRadius, later: true);
    }

    /// <summary>Puts a walker on a path at a pace (tests, scripted scenes); returns its slot, or -1 when every slot is taken.</summary>
    public int Spawn(int path, float s, float speed)
    {
        int slot = -1;
        for (int i = 0; i < _p.Length; i++) if (!_p[i].Alive) { slot = i; break; }
        if (slot < 0) return -1;
        Start(slot, path, s, speed, outfit: slot % 8, phase: 0f);
        return slot;
    }

    private void SpawnBetween(Vector3 centre, float near, float far, bool later)
    {
        var points = _paths.PlacePoints;
        int count = 0;
        float n2 = near * near, f2 = far * far;
        // Only the places near the coach can lie within the ring; they come in the order of the whole list.
        foreach (int k in _placesNear.Within(centre, far))
        {
            float d2 = Vector3.DistanceSquared(points[k], centre);
            if (d2 >= n2 && d2 <= f2) _placeScratch[count++] = k;
        }
        if (count == 0) return;
        int place = _placeScratch[_rng.Next(count)];
        var (path, s) = _paths.Places[place];
        for (int j = 0; j < _p.Length; j++)
            if (_p[j].Alive && _p[j].Path == path && MathF.Abs(_p[j].S - s) < Spacing * 2) return;
        int slot = -1;
        for (int i = 0; i < _p.Length; i++) if (!_p[i].Alive) { slot = i; break; }
        if (slot < 0) return;
        float speed = SlowestPace + (FastestPace - SlowestPace) * (float)_rng.NextDouble();
        int outfit = _rng.Next(8);
        Start(slot, path, s, speed, outfit, (float)_rng.NextDouble());
        if (later) NearestLaterSpawn = MathF.Min(NearestLaterSpawn, Vector3.Distance(_p[slot].Position, centre));
    }

    private void Start(int slot, int path, float s, float speed, int outfit, float phase)
    {
        ref var w = ref _p[slot];
        w.Alive = true;
        w.Generation++;
        w.Path = path;
        w.S = s;
        w.Speed = speed;
        w.Outfit = outfit;
        w.Phase = phase;
        w.State = WalkerState.Walking;
        w.SquareCorner = -1;
        // One that appears where the rounding of a corner with a zebra has begun has already made up its mind.
        if (_paths.Network != null)
        {
            int k = _paths.NextCorner(path, s, out float corner);
            if (s >= corner - _paths.RoundOf(path) && _paths.OverFrom(path, k % 4).Crossing >= 0 && _rng.NextDouble() < CrossChance)
                w.SquareCorner = k % 4;
        }
        w.Stagger = 0f;
        w.Touched = false;
        w.Offset = Vector3.Zero;
        w.Position = _paths.PointAt(path, s, out w.Forward, w.SquareCorner);
        w.PreviousPosition = w.Position;
        AliveCount++;
        Spawned++;
    }

    private void Remove(int i)
    {
        if (_p[i].State == WalkerState.Crossing) _paths.Network.Crossings[_paths.OverFrom(_p[i].Path, _p[i].Corner).Crossing].WalkersOn--;
        _p[i].State = WalkerState.Walking;
        _p[i].Alive = false;
        AliveCount--;
    }
}
