using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The towns' walkers as data, stepped on the physics step (main thread): each walks its pavement
/// path at its own pace, turning at the corners, keeps behind a slower one ahead on the same line,
/// and appears and leaves beyond a radius around the coach, so that the number alive is bounded
/// and nobody pops up in view. Randomness comes from one seeded generator; nothing is allocated per step.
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

    private const float SpawnEvery = 0.5f;
    private const float JumpDistance = 120f;

    private readonly PedestrianPaths _paths;
    private readonly Pedestrian[] _p;
    private readonly int[] _placeScratch;
    private readonly Random _rng;
    private float _spawnTimer;
    private bool _filled;
    private Vector3 _lastCoach;

    public PedestrianSimulation(PedestrianPaths paths, int capacity, int seed)
    {
        _paths = paths ?? throw new ArgumentNullException(nameof(paths));
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _p = new Pedestrian[capacity];
        _placeScratch = new int[paths.Places.Count];
        _rng = new Random(seed);
        Target = capacity;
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

    public void Step(float dt, in CoachProbe coach)
    {
        for (int i = 0; i < _p.Length; i++)
        {
            ref var w = ref _p[i];
            if (!w.Alive) continue;
            w.PreviousPosition = w.Position;
            float move = w.Speed * dt;
            // Keep behind a slower walker on the same line rather than walk through them.
            for (int j = 0; j < _p.Length; j++)
            {
                if (j == i || !_p[j].Alive || _p[j].Path != w.Path) continue;
                float ahead = Ahead(w.Path, w.S, _p[j].S);
                if (ahead > 0f && ahead < Spacing + move) move = MathF.Max(0f, MathF.Min(move, ahead - Spacing));
            }
            w.S += move;
            float len = _paths.Length(w.Path);
            if (w.S >= len) w.S -= len;
            w.Position = _paths.PointAt(w.Path, w.S, out w.Forward);
            w.Phase += move / CycleLength;
            w.Phase -= MathF.Floor(w.Phase);
        }
        KeepPopulation(dt, coach);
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
        if (_filled && Vector3.DistanceSquared(c, _lastCoach) > JumpDistance * JumpDistance) _filled = false;
        _lastCoach = c;
        for (int i = 0; i < _p.Length; i++)
            if (_p[i].Alive && (Vector3.DistanceSquared(_p[i].Position, c) > DespawnRadius * DespawnRadius || AliveCount > Math.Min(Target, _p.Length)))
                Remove(i);

        int want = Math.Min(Target, _p.Length);
        if (!_filled)
        {
            // The pavements fill at once when the coach arrives (scene start, a move to another town).
            _filled = true;
            for (int tries = 0; AliveCount < want && tries < want * 4; tries++) SpawnBetween(c, FillRadius, SpawnOuterRadius, later: false);
            return;
        }
        _spawnTimer -= dt;
        if (_spawnTimer > 0f) return;
        _spawnTimer = SpawnEvery;
        if (AliveCount < want) SpawnBetween(c, SpawnRadius, SpawnOuterRadius, later: true);
    }

    private void SpawnBetween(Vector3 centre, float near, float far, bool later)
    {
        var points = _paths.PlacePoints;
        int count = 0;
        float n2 = near * near, f2 = far * far;
        for (int k = 0; k < points.Count; k++)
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
        ref var w = ref _p[slot];
        w.Alive = true;
        w.Generation++;
        w.Path = path;
        w.S = s;
        w.Speed = SlowestPace + (FastestPace - SlowestPace) * (float)_rng.NextDouble();
        w.Outfit = _rng.Next(8);
        w.Phase = (float)_rng.NextDouble();
        w.Position = _paths.PointAt(path, s, out w.Forward);
        w.PreviousPosition = w.Position;
        AliveCount++;
        Spawned++;
        if (later) NearestLaterSpawn = MathF.Min(NearestLaterSpawn, Vector3.Distance(w.Position, centre));
    }

    private void Remove(int i)
    {
        _p[i].Alive = false;
        AliveCount--;
    }
}
