using Coachline.Engine;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// What the autopilot knows of the coach it drives: the vehicle controller, its rigid body, the
/// four wheel markers (children tagged "FL", "FR", "BL", "BR") and the axles. Positions in
/// metres on the ground; main thread.
/// </summary>
public sealed class DrivenCoach
{
    public static readonly string[] MarkerTags = { "FL", "FR", "BL", "BR" };

    private readonly SceneObject[] _markers = new SceneObject[4];
    private readonly Vector3 _rearAxleLocal;
    private readonly Vector3 _centreLocal;

    private DrivenCoach(VehicleController vehicle)
    {
        Vehicle = vehicle;
        Object = vehicle.Object;
        var all = new List<Transform>();
        Collect(Object.Transform, all);
        for (int k = 0; k < 4; k++)
            foreach (var t in all)
                if (t.Object.Tag == MarkerTags[k]) { _markers[k] = t.Object; break; }

        float frontZ = 0, rearZ = 0;
        int front = 0, rear = 0;
        foreach (var w in vehicle.Wheels)
        {
            if (w.Steers) { frontZ += w.LocalPosition.Z; front++; }
            else { rearZ += w.LocalPosition.Z; rear++; }
        }
        frontZ = front > 0 ? frontZ / front : -3f;
        rearZ = rear > 0 ? rearZ / rear : 3f;
        Wheelbase = Math.Max(1f, rearZ - frontZ);
        _rearAxleLocal = new Vector3(0, 0, rearZ);

        // The coach's centre for parking is the middle of its four markers (of its axles without them).
        if (HasMarkers)
        {
            var sum = Vector3.Zero;
            foreach (var m in _markers) sum += Object.Transform.InverseTransformPoint(m.Transform.Position);
            _centreLocal = new Vector3(sum.X / 4, 0, sum.Z / 4);
        }
        else _centreLocal = new Vector3(0, 0, (frontZ + rearZ) / 2);

        // The solid body: what must clear posts and walls.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        var boxes = new List<BoxVolume>();
        Object.FindAllInTree(boxes);
        foreach (var b in boxes)
        {
            if (b.IsTrigger) continue;
            var t = b.Object.Transform;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = b.Center + new Vector3((corner & 1) == 0 ? -b.Size.X / 2 : b.Size.X / 2, 0, (corner & 2) == 0 ? -b.Size.Z / 2 : b.Size.Z / 2);
                var inCoach = Object.Transform.InverseTransformPoint(t.TransformPoint(local));
                minX = Math.Min(minX, inCoach.X); maxX = Math.Max(maxX, inCoach.X);
                minZ = Math.Min(minZ, inCoach.Z); maxZ = Math.Max(maxZ, inCoach.Z);
            }
        }
        if (minX > maxX) { minX = -1.3f; maxX = 1.3f; minZ = frontZ - 2.5f; maxZ = rearZ + 3f; }
        HalfWidth = Math.Max(MathF.Abs(minX), MathF.Abs(maxX));
        FrontReach = rearZ - minZ;
        RearReach = maxZ - rearZ;
    }

    /// <summary>Half the width of the solid body, metres.</summary>
    public float HalfWidth { get; }

    /// <summary>How far the body reaches ahead of the rear axle, and behind it, metres.</summary>
    public float FrontReach { get; }
    public float RearReach { get; }

    /// <summary>The active coach (the vehicle package's player vehicle), or null when there is none.</summary>
    public static DrivenCoach Active()
    {
        var v = PlayerVehicle.Active;
        if (v == null || v.Object == null || v.Object.IsDestroyed || !v.IsLive) return null;
        return new DrivenCoach(v);
    }

    public VehicleController Vehicle { get; }
    public SceneObject Object { get; }
    public PhysicsBody Body => Vehicle.Body ?? Object.Get<PhysicsBody>();
    public float Wheelbase { get; }
    public bool HasMarkers => _markers[0] != null && _markers[1] != null && _markers[2] != null && _markers[3] != null;
    public bool IsGone => Object.IsDestroyed || !Vehicle.IsLive;
    public bool IsFrozen => Body != null && Body.IsFrozen;

    /// <summary>Direction the coach faces, on the ground (unit).</summary>
    public Vector3 Forward
    {
        get
        {
            Refresh();
            return _forward;
        }
    }

    /// <summary>The middle of the four wheel markers, on the ground.</summary>
    public Vector3 Centre
    {
        get
        {
            Refresh();
            return _centre;
        }
    }

    /// <summary>Middle of the rear (driven) axle, on the ground; the point the steering law steers.</summary>
    public Vector3 RearAxle
    {
        get
        {
            Refresh();
            return _rearAxle;
        }
    }

    // The pose read from the coach's transform, kept while the transform (and those above it) is
    // unchanged: the autopilot asks for it many times a frame.
    private Transform _poseOf, _poseParent;
    private int _poseVersion;
    private Vector3 _forward, _centre, _rearAxle;

    private void Refresh()
    {
        var t = Object.Transform;
        int version = t.Version;
        if (ReferenceEquals(t, _poseOf) && version == _poseVersion && ReferenceEquals(t.Parent, _poseParent)) return;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        _forward = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        var toWorld = t.LocalToWorld;
        _centre = Flat(Vector3.Transform(_centreLocal, toWorld));
        _rearAxle = Flat(Vector3.Transform(_rearAxleLocal, toWorld));
        _poseOf = t;
        _poseParent = t.Parent;
        _poseVersion = version;
    }

    /// <summary>Signed speed along the coach (m/s, negative backwards).</summary>
    public float ForwardSpeed => Vehicle.ForwardSpeed;

    /// <summary>Whether every wheel marker stands inside the target's box, kept margin metres from its sides.</summary>
    public bool MarkersInside(StopTarget target, float margin = 0f)
    {
        if (!HasMarkers)
        {
            // Without markers the wheels stand in for them.
            foreach (var w in Vehicle.Wheels)
                if (!target.Contains(Object.Transform.TransformPoint(w.LocalPosition), margin)) return false;
            return Vehicle.Wheels.Count > 0;
        }
        foreach (var m in _markers)
            if (!target.Contains(m.Transform.Position, margin)) return false;
        return true;
    }

    /// <summary>Where the coach's transform must stand for its centre to be at <paramref name="centre"/> facing <paramref name="forward"/>.</summary>
    public Vector3 OriginFor(Vector3 centre, Quaternion rotation) => centre - Vector3.Transform(_centreLocal, rotation);

    /// <summary>Sets the controls; a frozen coach is only told to let go.</summary>
    public void Drive(float steer, float throttle, float brake, bool handbrake)
    {
        Vehicle.Steer = steer;
        Vehicle.Throttle = throttle;
        Vehicle.Brake = brake;
        Vehicle.Handbrake = handbrake;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
