#nullable disable
using System.Diagnostics;
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// Measures the default coach on a flat headless test track, each run in a fresh runtime:
/// 0–50 km/h time, top speed, 50–0 km/h braking distance on a dry and on a wet road, turning circle at walking pace on
/// full lock, rollover on full lock at top speed, drift over 60 s frozen and with the brake held,
/// and the median time of one physics step. Runs on the calling thread; takes a second or two.
/// </summary>
public static class VehicleBench
{
    private const string SceneName = "VehicleBenchTrack";
    private const float Step = Clock.FixedStep;

    /// <summary>What one run measured.</summary>
    /// <param name="Accel0To50Seconds">seconds from rest to 50 km/h on full throttle</param>
    /// <param name="TopSpeedKmh">highest speed reached, km/h</param>
    /// <param name="Brake50To0Metres">distance from 50 km/h to rest on full brake, metres</param>
    /// <param name="Brake50To0RainMetres">the same on a wet road in rain, metres</param>
    /// <param name="TurnRadiusMetres">radius of the circle on full lock at walking pace, metres</param>
    /// <param name="RolledOver">whether full lock at top speed tipped the coach over</param>
    /// <param name="Drift60sMetres">the larger of the drifts over 60 s frozen and with the brake held, metres</param>
    /// <param name="StepMicroseconds">median time of one physics step, µs</param>
    public sealed record Result(float Accel0To50Seconds, float TopSpeedKmh, float Brake50To0Metres, float Brake50To0RainMetres, float TurnRadiusMetres,
        bool RolledOver, float Drift60sMetres, float StepMicroseconds);

    /// <summary>Runs every measurement, each on a fresh track.</summary>
    public static Result Run()
    {
        var (accel, top, rollover, stepUs) = AccelerationAndTopSpeed();
        float brake = BrakingDistance(RoadSurface.Dry);
        float wetBrake = BrakingDistance(RoadSurface.Wet);
        float turn = TurningRadius();
        float drift = Math.Max(Drift(frozen: true), Drift(frozen: false));
        return new Result(accel, top, brake, wetBrake, turn, rollover, drift, stepUs);
    }

    /// <summary>A flat track with a coach at rest on it, driven by code.</summary>
    private sealed class Track : IDisposable
    {
        public Track(VehicleSetup setup = null)
        {
            Log.EchoToConsole = false;
            Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
            Runtime.Scenes.Register(SceneName, s => Build(s, setup ?? new VehicleSetup()));
            Runtime.LoadSceneNow(SceneName);
            Host = new HeadlessHost(Runtime, Step);
            Coach = Runtime.Scene.FindIncludingInactive("BenchCoach").Get<VehicleController>();
            Steps(50); // settle on the springs
        }

        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public VehicleController Coach { get; }
        public Vector3 Position => Coach.Transform.Position;

        /// <summary>Up to n physics steps (one per frame), stopping early when the condition holds.</summary>
        public int Steps(int n, Func<bool> until = null)
        {
            for (int i = 0; i < n; i++)
            {
                if (until != null && until()) return i;
                Host.Step();
            }
            return n;
        }

        public void Dispose() => Runtime.Dispose();

        private static void Build(Scene s, VehicleSetup setup)
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Attach<BoxVolume>().Size = new Vector3(4000, 1, 4000);
            BuildCoach(s, setup, Vector3.Zero);
        }
    }

    /// <summary>The coach layout the scenes use: a rigid body, a solid body box as a child and the controller.</summary>
    public static VehicleController BuildCoach(Scene s, VehicleSetup setup, Vector3 position, string name = "BenchCoach")
    {
        var coach = s.Create(name);
        coach.Transform.Position = position;
        coach.Attach<PhysicsBody>();
        var body = s.Create("Body", coach);
        body.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
        body.Attach<BoxVolume>().Size = new Vector3(2.5f, 2.6f, 12f);
        var v = coach.Attach<VehicleController>();
        v.ReadsPlayerInput = false;
        v.Configure(setup);
        return v;
    }

    private static (float accel, float top, bool rollover, float stepUs) AccelerationAndTopSpeed()
    {
        using var t = new Track();
        var coach = t.Coach;
        coach.Throttle = 1f;
        int steps = t.Steps(2000, () => coach.SpeedKmh >= 50f);
        float accel = steps * Step;

        var times = new List<double>(1500);
        var sw = new Stopwatch();
        float top = 0f;
        float lastTop = 0f;
        // Until the speed no longer climbs (10 s windows), at most 4 minutes.
        for (int window = 0; window < 24; window++)
        {
            for (int i = 0; i < 500; i++)
            {
                sw.Restart();
                t.Host.Step();
                sw.Stop();
                if (times.Count < 1500) times.Add(sw.Elapsed.TotalMicroseconds);
                top = Math.Max(top, coach.SpeedKmh);
            }
            if (top - lastTop < 0.2f) break;
            lastTop = top;
        }

        coach.Steer = 1f;
        bool rolled = false;
        for (int i = 0; i < 500 && !rolled; i++)
        {
            t.Host.Step();
            rolled = Vector3.Transform(Vector3.UnitY, coach.Transform.Rotation).Y < 0.5f;
        }
        times.Sort();
        return (accel, top, rolled, (float)times[times.Count / 2]);
    }

    /// <summary>Metres from 50 km/h to a stop at full brake on a road of the given grip (<see cref="RoadSurface"/>).</summary>
    public static float BrakingDistance(float surfaceGrip)
    {
        using var t = new Track();
        var coach = t.Coach;
        coach.SurfaceGrip = surfaceGrip;
        coach.Throttle = 1f;
        t.Steps(3000, () => coach.SpeedKmh >= 50f);
        coach.Throttle = 0f;
        coach.Brake = 1f;
        var start = t.Position;
        t.Steps(3000, () => coach.SpeedKmh < 0.1f);
        var d = t.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    private static float TurningRadius()
    {
        using var t = new Track();
        var coach = t.Coach;
        coach.Steer = 1f;
        const float walkingKmh = 5f;
        // Hold walking pace on full lock; then follow one full circle.
        Func<bool> hold = () =>
        {
            coach.Throttle = coach.SpeedKmh < walkingKmh ? 0.25f : 0f;
            coach.Brake = coach.SpeedKmh > walkingKmh + 1f ? 0.3f : 0f;
            return false;
        };
        for (int i = 0; i < 750; i++) { hold(); t.Host.Step(); }
        var points = new List<Vector2>();
        float heading = Heading(coach), turned = 0f;
        for (int i = 0; i < 6000 && turned < 360f; i++)
        {
            hold();
            t.Host.Step();
            float h = Heading(coach);
            float d = h - heading;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += MathF.Abs(d);
            heading = h;
            var com = coach.Body.WorldCenterOfMass;
            points.Add(new Vector2(com.X, com.Z));
        }
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= Math.Max(1, points.Count);
        float sum = 0f;
        foreach (var p in points) sum += Vector2.Distance(p, centre);
        return sum / Math.Max(1, points.Count);
    }

    private static float Heading(VehicleController coach) => MathUtil.HeadingDegrees(coach.Transform.Forward);

    private static float Drift(bool frozen)
    {
        using var t = new Track();
        var coach = t.Coach;
        if (frozen) coach.Body.IsFrozen = true;
        else coach.Brake = 1f;
        t.Steps(50);
        var start = t.Position;
        t.Steps((int)(60f / Step));
        return Vector3.Distance(t.Position, start);
    }
}
