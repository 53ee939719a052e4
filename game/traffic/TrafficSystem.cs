using Coachline.Engine;
using Coachline.Game.Autopilot;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The traffic in the driving scene: steps the simulation on each physics step around the active
/// coach, shows each live vehicle through one pooled object (mesh, solid box, contact watcher),
/// moves those objects smoothly between steps while the scene is drawn, and sounds the horn of drivers stuck behind the
/// coach. The pooled boxes have no rigid body: they are moved by their transforms, so the coach
/// meets them as solid obstacles at no cost of a body per vehicle. Main thread.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public TrafficSimulation Simulation;
    public SceneObject[] Bodies;
    public MeshVisual[] Visuals;
    /// <summary>The solid box each slot carries now (the one of its vehicle's kind).</summary>
    public BoxVolume[] Boxes;
    /// <summary>The solid boxes each slot carries now, each on an object of its own that is moved only near the coach.</summary>
    public SceneObject[] Solids;
    /// <summary>
    /// Every slot's boxes, one of each kind's size (indexed by slot, then kind), made with the
    /// scene: a vehicle of another kind than its slot's last one takes that kind's box instead of
    /// resizing the one it has, which would make the physics world a new body during play.
    /// </summary>
    public BoxVolume[][] KindBoxes;
    public SceneObject[] Lamps;
    public MeshVisual[] LampVisuals;
    /// <summary>Meshes by kind and paint, and the lamps' meshes by kind.</summary>
    public Mesh[][] BodyMeshes;
    public Mesh[] LampMeshes;
    public SoundSource Horn;
    public SoundClip HornClip;
    /// <summary>The scene's sky: the vehicles' lamps come on when it says so (dusk, rain, fog).</summary>
    public Coachline.Game.View.SkyView Sky;
    /// <summary>Stepping out of the coach: while the player walks, drivers stop for them too.</summary>
    public Coachline.Game.View.WalkAroundView OnFoot;

    private int[] _shown = Array.Empty<int>();
    private bool[] _parked = Array.Empty<bool>();
    // Each slot's last heading and the rotation made of it: most steps a vehicle keeps its heading
    // (a straight, a queue), and the trigonometry is then not done again.
    private Vector3[] _headingOf = Array.Empty<Vector3>();
    private Quaternion[] _rotationOf = Array.Empty<Quaternion>();

    /// <summary>
    /// Vehicles nearer the coach (or the player on foot) than this carry their solid box, metres.
    /// The coach's body and wheels reach about 7 m from its centre and a vehicle's box under 6 m
    /// from its own, and a step brings the two a metre or so closer; the chase camera's line of
    /// sight, the other thing that looks while driving, is below a roof's height only within
    /// about 16 m of the coach, so no box centred more than about 22 m off is ever in it. Further
    /// out a box would only cost the physics world its moving (a plan of the way looks further:
    /// <see cref="CarrySolidsForPlanning"/>).
    /// </summary>
    public const float SolidRadius = 30f;

    /// <summary>How far round the coach a plan of the way ahead sees the vehicles' solid boxes, metres (see <see cref="CarrySolidsForPlanning"/>).</summary>
    public const float PlanningRadius = 60f;

    // Where the coach was for the last step's boxes.
    private CoachProbe _solidsProbe;
    private VehicleController _coachVehicle;
    private DrivenCoach _coach;
    private TrafficDensity _density = TrafficDensity.Normal;
    private bool _lightsOn;

    /// <summary>The scene's traffic, or null when it has none.</summary>
    public static TrafficSystem Of(Scene scene) => scene?.Find(ObjectName)?.Get<TrafficSystem>();

    public const string ObjectName = "Traffic";

    public TrafficDensity Density
    {
        get => _density;
        set
        {
            _density = value;
            if (Simulation != null) Simulation.Target = Math.Min(Simulation.Capacity, TrafficSettings.VehiclesFor(value));
        }
    }

    /// <summary>Headlamps and tail lamps glow (at night, in bad weather).</summary>
    public bool LightsOn
    {
        get => _lightsOn;
        set
        {
            if (_lightsOn == value) return;
            _lightsOn = value;
            if (Lamps == null) return;
            for (int i = 0; i < Lamps.Length; i++)
                if (Lamps[i] != null) Lamps[i].IsActive = value && Bodies[i].IsActive;
        }
    }

    /// <summary>How many times a slot has taken another kind's box (a vehicle of another kind than its slot's last one).</summary>
    public int BoxChanges { get; private set; }

    /// <summary>Vehicles on the roads now.</summary>
    public int LiveCount => Simulation?.AliveCount ?? 0;

    public override void OnCreate()
    {
        _shown = new int[Simulation?.Capacity ?? 0];
        _parked = new bool[_shown.Length];
        _headingOf = new Vector3[_shown.Length];
        _rotationOf = new Quaternion[_shown.Length];
        Density = _density;
    }

    public override void OnPhysicsStep()
    {
        if (Simulation == null) return;
        var probe = Probe();
        var walker = WalkerProbe();
        Simulation.Step(Clock.FixedStep, Simulation.Time + Clock.FixedStep, probe, walker);
        _solidsProbe = probe;
        var vehicles = Simulation.Vehicles;
        // The drawn bodies carry no collider: with nothing drawn they are left where they are.
        bool drawn = Object.Scene.Runtime.IsDrawn;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            var body = Bodies[i];
            if (!v.Alive)
            {
                if (body.IsActive) body.IsActive = false;
                Park(i);
                continue;
            }
            if (_shown[i] != v.Generation) Show(i, ref v);
            // One that moved over this step is placed by the next frame, between its two poses;
            // one that stood still the frame leaves where this step puts it.
            bool still = v.PreviousPosition == v.Position && v.PreviousForward == v.Forward;
            if (still && drawn)
            {
                var t = body.Transform;
                t.Position = v.Position;
                t.Rotation = RotationFor(i, v.Forward);
            }
            // Only vehicles the coach could touch carry their solid box along: moving a collider
            // costs the physics world more than the rest of a vehicle's step.
            if (Near(probe, v.Position, SolidRadius) || Near(walker, v.Position, SolidRadius)) Carry(i, ref v);
            else Park(i);
            if (v.Honking)
            {
                v.Honking = false;
                // Heard from where the player is: at the wheel or on foot.
                Honk(v.Position, walker.Present ? walker : probe);
            }
        }
    }

    public override void OnFrame()
    {
        if (Simulation == null) return;
        if (Sky != null) LightsOn = Sky.VehicleLightsOn;
        // The drawn bodies carry no collider: with nothing drawn, nobody sees where they stand.
        if (!Object.Scene.Runtime.IsDrawn) return;
        // Between two physics steps the vehicles are drawn where they would be by now.
        float alpha = Runtime.Current?.Clock.PhysicsAlpha ?? 1f;
        var vehicles = Simulation.Vehicles;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (!v.Alive || _shown[i] != v.Generation) continue;
            // One that stood still over the last step (in a queue, at a light) is where the step put it.
            if (v.PreviousPosition == v.Position && v.PreviousForward == v.Forward) continue;
            var t = Bodies[i].Transform;
            t.Position = Vector3.Lerp(v.PreviousPosition, v.Position, alpha);
            var f = Vector3.Lerp(v.PreviousForward, v.Forward, alpha);
            t.Rotation = RotationFor(i, f.LengthSquared() > 1e-6f ? f : v.Forward);
        }
    }

    private static bool Near(in CoachProbe probe, Vector3 at, float radius) =>
        probe.Present && Vector3.DistanceSquared(at, probe.Centre) < radius * radius;

    private void Carry(int i, ref TrafficVehicle v)
    {
        var rotation = RotationFor(i, v.Forward);
        // A vehicle standing still (in a queue, at a red light) leaves its box where it is.
        var st = Solids[i].Transform;
        if (_parked[i] || st.Position != v.Position) st.Position = v.Position;
        if (_parked[i] || st.Rotation != rotation) st.Rotation = rotation;
        _parked[i] = false;
    }

    /// <summary>
    /// Puts the solid boxes of the vehicles within <see cref="PlanningRadius"/> of where the coach
    /// was at the last step where those vehicles are, until the next step parks the far ones
    /// again: a plan of the way ahead steers round whatever stands solid along it, these included.
    /// </summary>
    public void CarrySolidsForPlanning()
    {
        if (Simulation == null || !_solidsProbe.Present) return;
        var vehicles = Simulation.Vehicles;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (!v.Alive || !_parked[i] || _shown[i] != v.Generation) continue;
            if (!Near(_solidsProbe, v.Position, PlanningRadius)) continue;
            Carry(i, ref v);
            // The plan's rays come before the physics world next looks at what moved.
            Object.Scene.Physics.PlaceNow(Boxes[i]);
        }
    }

    private Quaternion RotationFor(int slot, Vector3 forward)
    {
        if (forward == _headingOf[slot] && forward != Vector3.Zero) return _rotationOf[slot];
        var rotation = MathUtil.Yaw(MathUtil.HeadingDegrees(forward));
        _headingOf[slot] = forward;
        _rotationOf[slot] = rotation;
        return rotation;
    }

    /// <summary>The coach touched a vehicle: it stops and stands a while.</summary>
    public void OnVehicleHit(int slot)
    {
        // One report per touch; the same vehicle pressed against counts once a second at most.
        if (Simulation == null || !Simulation.Vehicles[slot].Alive) return;
        if (Simulation.Vehicles[slot].HitHold <= TrafficSimulation.HitSeconds - 1f) Record?.OnVehicleHit(Simulation.Vehicles[slot].Position, Simulation.Vehicles[slot].Kind);
        Simulation.Hit(slot);
    }

    /// <summary>The driving record that counts collisions with the traffic.</summary>
    public DrivingRecord Record;

    /// <summary>Where an unused solid box waits, metres (under the world, apart from the others).</summary>
    public static Vector3 ParkingPlace(int slot, VehicleKind kind = VehicleKind.Car) => new(slot * 20f, -200f, -2000f - (int)kind * 30f);

    private void Park(int i)
    {
        if (_parked[i]) return;
        Solids[i].Transform.Position = ParkingPlace(i, KindOf(i));
        _parked[i] = true;
    }

    private void Show(int i, ref TrafficVehicle v)
    {
        _shown[i] = v.Generation;
        int kind = (int)v.Kind;
        var paints = BodyMeshes[kind];
        Visuals[i].Mesh = paints[v.Paint % paints.Length];
        var box = KindBoxes?[i][kind];
        if (box != null && box != Boxes[i])
        {
            BoxChanges++;
            Park(i);
            Boxes[i] = box;
            Solids[i] = box.Object;
            _parked[i] = true;
        }
        else if (box == null)
        {
            var size = BoxSize(v.Kind);
            if (Boxes[i].Size != size)
            {
                Boxes[i].Size = size;
                Boxes[i].Center = BoxCentre(size);
            }
        }
        if (LampVisuals != null) LampVisuals[i].Mesh = LampMeshes[kind];
        Bodies[i].Transform.Position = v.Position;
        Bodies[i].IsActive = true;
        if (Lamps != null && Lamps[i].IsActive != _lightsOn) Lamps[i].IsActive = _lightsOn;
    }

    /// <summary>The centre of a solid box of this size on its vehicle's object (the box stands a little above the road).</summary>
    public static Vector3 BoxCentre(Vector3 size) => new(0, size.Y / 2 + 0.25f, 0);

    // The kind whose box the slot carries now.
    private VehicleKind KindOf(int i)
    {
        if (KindBoxes != null)
            for (int k = 0; k < KindBoxes[i].Length; k++)
                if (KindBoxes[i][k] == Boxes[i]) return (VehicleKind)k;
        return VehicleKind.Car;
    }

    /// <summary>The solid box of a kind of vehicle: width, height and length in metres, as the simulation sizes it.</summary>
    public static Vector3 BoxSize(VehicleKind kind) => kind switch
    {
        VehicleKind.Van => new Vector3(2.0f, 1.9f, 5.2f),
        VehicleKind.Lorry => new Vector3(2.5f, 2.8f, 9.5f),
        VehicleKind.Bus => new Vector3(2.5f, 2.8f, 11f),
        _ => new Vector3(1.8f, 1.2f, 4.3f),
    };

    private void Honk(Vector3 where, in CoachProbe coach)
    {
        if (Horn == null || HornClip == null) return;
        float d = coach.Present ? Vector3.Distance(where, coach.Centre) : 0f;
        float volume = Math.Clamp(1f - d / 90f, 0f, 1f) * 0.7f;
        if (volume > 0.02f) Horn.PlayOverlapping(HornClip, volume);
    }

    private PlayerVehicle.Watch _active;
    // The last probe worked out and the coach's pose it was worked out for: the traffic, the
    // walkers, the driving record and the autopilot all ask several times a step.
    private CoachProbe _probe;
    private int _probeVersion;
    private DrivenCoach _probeCoach;

    private CoachProbe Probe()
    {
        var active = _active.Get();
        if (active == null || active.Object == null || active.Object.IsDestroyed || !active.IsLive || !active.Object.IsActiveInTree)
        {
            return CoachProbe.None;
        }
        if (!ReferenceEquals(active, _coachVehicle))
        {
            // Looking the coach over allocates, so it happens once per coach.
            _coachVehicle = active;
            _coach = DrivenCoach.Active();
        }
        if (_coach == null) return CoachProbe.None;
        int version = _coach.Object.Transform.Version;
        if (ReferenceEquals(_coach, _probeCoach) && version == _probeVersion) return _probe;
        var forward = _coach.Forward;
        float half = (_coach.FrontReach + _coach.RearReach) / 2;
        var centre = _coach.RearAxle + forward * ((_coach.FrontReach - _coach.RearReach) / 2);
        _probe = new CoachProbe(true, centre, forward, half, _coach.HalfWidth, _coach.ForwardSpeed);
        _probeCoach = _coach;
        _probeVersion = version;
        return _probe;
    }

    // The player on foot, or none while they drive.
    private CoachProbe WalkerProbe() =>
        OnFoot != null && OnFoot.OnFootAt(out var at) ? CoachProbe.OnFoot(at) : CoachProbe.None;

    /// <summary>The player on foot as the traffic sees them now (none while at the wheel).</summary>
    public CoachProbe Walker => WalkerProbe();

    /// <summary>The coach the traffic sees now (the autopilot and the driving record share it).</summary>
    public CoachProbe Coach => Probe();
}
