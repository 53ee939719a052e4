using System.Numerics;
using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// What the wheels do to the coach's body each physics step: each wheel's spring and damper from
/// a ray cast down from its mount, an anti-roll link to the wheel across, and the tyre's grip
/// along and across its heading (drive, brakes, rolling resistance, cornering), all within the
/// friction circle of its load. Main thread, inside physics steps.
/// </summary>
internal sealed class WheelForces
{
    private const float Gravity = 9.81f;

    private Wheel[] _wheels = Array.Empty<Wheel>();
    private Rig[] _rig = Array.Empty<Rig>();
    // What lies under the wheels, kept from step to step: reaching past the farthest wheel from
    // the one that gathers it, and some way further, so the coach drives a while on one gathering.
    private RayNeighbourhood _ground = new(3f);

    private struct Rig
    {
        public Vector3 Mount;
        public float Spring, Damper, AntiRoll, RestLoad;
        public float Compression, CompressionSpeed;
        public float RearDistance;
        public int Partner;
        public bool Grounded;
        public Vector3 Point, Normal;
    }

    /// <summary>What the driveline and the driver ask of the tyres this step.</summary>
    public readonly record struct Command(float DriveForce, float Brake, bool Handbrake, bool EngineRunning, float ForwardSpeed, float SurfaceGrip = 1f);

    public Wheel[] Wheels => _wheels;

    /// <summary>Distance from the front axle line to the rear axle line, metres.</summary>
    public float Wheelbase { get; private set; } = 1f;

    /// <summary>Radius of the driven wheels, metres.</summary>
    public float DriveRadius { get; private set; } = 0.5f;

    /// <summary>How far behind wheel `i` the rear axle is (for the Ackermann angle).</summary>
    public float RearDistance(int i) => _rig[i].RearDistance;

    /// <summary>Sets the wheels up from the setup: springs sized to carry the coach's weight at half travel.</summary>
    public void Build(VehicleSetup setup)
    {
        var positions = setup.ResolvedWheelPositions();
        int n = positions.Count;
        _wheels = new Wheel[n];
        _rig = new Rig[n];
        if (n == 0) { Wheelbase = 1f; DriveRadius = Math.Max(0.1f, setup.WheelRadius); return; }
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in positions) { minZ = Math.Min(minZ, p.Z); maxZ = Math.Max(maxZ, p.Z); }
        float middle = (minZ + maxZ) / 2f;
        int front = 0, rear = 0;
        float frontZ = 0, rearZ = 0;
        foreach (var p in positions)
        {
            if (p.Z < middle) { front++; frontZ += p.Z; } else { rear++; rearZ += p.Z; }
        }
        frontZ = front > 0 ? frontZ / front : minZ;
        rearZ = rear > 0 ? rearZ / rear : maxZ;
        Wheelbase = Math.Max(0.5f, rearZ - frontZ);
        float comZ = setup.CenterOfMassBehind;
        float frontShare = front == 0 ? 0f : rear == 0 ? 1f : Math.Clamp((rearZ - comZ) / (rearZ - frontZ), 0.1f, 0.9f);
        float weight = Math.Max(1f, setup.Mass) * Gravity;
        float travel = Math.Max(0.02f, setup.SuspensionTravel);
        float radius = Math.Max(0.1f, setup.WheelRadius);
        float driveRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            bool steers = p.Z < middle;
            string name = n == 4 ? (steers ? "F" : "B") + (p.X < 0 ? "L" : "R") : "W" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _wheels[i] = new Wheel(name, p, radius, steers, !steers);
            if (!steers) driveRadius = radius;
            float restLoad = weight * (steers ? frontShare / Math.Max(1, front) : (1f - frontShare) / Math.Max(1, rear));
            float spring = restLoad / (travel * 0.5f);
            _rig[i] = new Rig
            {
                Mount = p + new Vector3(0, travel * 0.5f, 0),
                RestLoad = restLoad,
                Spring = spring,
                Damper = 2f * setup.SuspensionDamping * MathF.Sqrt(spring * restLoad / Gravity),
                AntiRoll = spring * setup.AntiRoll,
                Compression = travel * 0.5f,
                RearDistance = Math.Max(0.1f, rearZ - p.Z),
                Partner = -1,
            };
        }
        for (int i = 0; i < n; i++)
        {
            float best = float.MaxValue;
            for (int j = 0; j < n; j++)
            {
                if (i == j || MathF.Sign(positions[j].X) == MathF.Sign(positions[i].X)) continue;
                float dz = MathF.Abs(positions[j].Z - positions[i].Z);
                if (dz < best && dz < 0.5f) { best = dz; _rig[i].Partner = j; }
            }
        }
        DriveRadius = driveRadius > 0f ? driveRadius : radius;
        float spread = 0f;
        foreach (var p in positions)
            foreach (var q in positions) spread = Math.Max(spread, Vector3.Distance(p, q));
        _ground = new RayNeighbourhood(spread + travel + radius + 3f);
    }

    /// <summary>A frozen coach: nothing rests on the wheels.</summary>
    public void Unload()
    {
        foreach (var w in _wheels) w.Load = 0f;
    }

    /// <summary>Casts each wheel's ray, then pushes the body with the springs and the tyres.</summary>
    public void Apply(PhysicsBody body, Transform transform, VehicleSetup setup, in Command command, float dt)
    {
        var physics = body.Object.Scene.Physics;
        var rot = transform.Rotation;
        var toWorld = transform.LocalToWorld;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        var com = body.WorldCenterOfMass;
        float travel = setup.SuspensionTravel, rest = travel * 0.5f;
        int driven = 0;
        foreach (var w in _wheels) if (w.Driven) driven++;

        for (int i = 0; i < _rig.Length; i++)
        {
            ref var r = ref _rig[i];
            var w = _wheels[i];
            var mount = Vector3.Transform(r.Mount, toWorld);
            float previous = r.Compression;
            if (physics.CastRay(_ground, mount, -up, travel + w.Radius, out var hit, body))
            {
                float length = Math.Clamp(hit.Distance - w.Radius, 0f, travel);
                r.Compression = travel - length;
                r.Grounded = true;
                r.Point = hit.Point;
                r.Normal = hit.Normal;
            }
            else
            {
                r.Compression = 0f;
                r.Grounded = false;
            }
            // A teleport would otherwise read as a violent bump.
            r.CompressionSpeed = Math.Clamp((r.Compression - previous) / dt, -2f, 2f);
            w.IsGrounded = r.Grounded;
            w.SuspensionOffset = r.Compression - rest;
        }

        float grip = setup.TyreGrip * command.SurfaceGrip;
        float peakSlip = Math.Max(0.5f, setup.PeakSlipDegrees) * MathUtil.Deg2Rad;
        float lift = setup.TyreForceLift * setup.CenterOfMassHeight;
        for (int i = 0; i < _rig.Length; i++)
        {
            ref var r = ref _rig[i];
            var w = _wheels[i];
            if (!r.Grounded)
            {
                w.Load = 0f;
                w.SpinDegrees = Wrap(w.SpinDegrees + command.ForwardSpeed / w.Radius * dt * MathUtil.Rad2Deg);
                continue;
            }
            float partner = r.Partner >= 0 && _rig[r.Partner].Grounded ? _rig[r.Partner].Compression : 0f;
            float load = r.Spring * r.Compression + r.Damper * r.CompressionSpeed + r.AntiRoll * (r.Compression - partner);
            load = Math.Max(0f, load);
            w.Load = load;
            if (load <= 0f) continue;
            body.AddForceAtPosition(up * load, r.Point);

            var heading = w.Steers ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -w.SteerDegrees * MathUtil.Deg2Rad)) : forward;
            var n = r.Normal;
            var along = heading - n * Vector3.Dot(heading, n);
            if (along.LengthSquared() < 1e-8f) continue;
            along = Vector3.Normalize(along);
            var side = Vector3.Cross(along, n);
            var pointVelocity = velocity + Vector3.Cross(angular, r.Point - com);
            float vLong = Vector3.Dot(pointVelocity, along);
            float vLat = Vector3.Dot(pointVelocity, side);
            float massShare = load / Gravity;
            float limit = grip * load;

            // Along the tyre: drive, then whatever brakes, rolling resistance and a dead engine hold back,
            // never more than it takes to stop the wheel this step.
            float drive = w.Driven && driven > 0 ? command.DriveForce / driven : 0f;
            float hold = command.Brake * setup.BrakeShare * limit + load * setup.RollingResistance;
            if (command.Handbrake && !w.Steers) hold += limit;
            if (!command.EngineRunning) hold += 0.06f * load;
            float stop = -vLong * massShare / dt * 0.8f;
            float fx = drive + Math.Clamp(stop - drive, -hold, hold);
            fx = Math.Clamp(fx, -0.95f * limit, 0.95f * limit);

            // Across the tyre: side force from the slip angle, but never more than cancels half the sideways motion in one step.
            float slip = MathF.Atan2(vLat, Math.Max(MathF.Abs(vLong), 1f));
            float fySlip = -limit * Math.Clamp(slip / peakSlip, -1f, 1f);
            float fyCancel = -vLat * massShare / dt * 0.5f;
            float fy = MathF.Abs(fySlip) < MathF.Abs(fyCancel) ? fySlip : fyCancel;
            float sideLimit = MathF.Sqrt(Math.Max(0f, limit * limit - fx * fx));
            fy = Math.Clamp(fy, -sideLimit, sideLimit);

            body.AddForceAtPosition(along * fx + side * fy, r.Point + n * lift);
            w.SpinDegrees = Wrap(w.SpinDegrees + vLong / w.Radius * dt * MathUtil.Rad2Deg);
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
