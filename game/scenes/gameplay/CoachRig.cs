using Coachline.Engine;
using Coachline.Game.Coaches;
using Coachline.Game.Driving;
using Coachline.Game.View;
using Coachline.Vehicle;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// One drivable coach of the driving scene: the catalogue's model on a rigid body with the
/// vehicle controller, its wheel markers, door animator, door-view anchor and in-bus target with
/// the seats. Built inactive; the scene controller activates the chosen one.
/// </summary>
public sealed class CoachRig
{
    /// <summary>Mass of every coach, kilograms.</summary>
    public const float Mass = 12000f;

    private static readonly string[] MarkerTags = { DrivingTags.FrontLeft, DrivingTags.FrontRight, DrivingTags.BackLeft, DrivingTags.BackRight };

    public SceneObject Root { get; private init; }
    public CoachVisual Visual { get; private init; }
    public VehicleController Vehicle { get; private init; }
    public Transform[] Markers { get; private init; }
    public FlagAnimator DoorAnimator { get; private init; }
    public SceneObject DoorCameraAnchor { get; private init; }
    public SceneObject PassengerTarget { get; private init; }
    public PessangerSeats Seats { get; private init; }

    /// <summary>Where the driver's eyes are, in the coach's frame.</summary>
    public Vector3 CockpitEye { get; private init; }

    /// <summary>The coach's lamps, wipers and glowing dials.</summary>
    public CoachLights Lights { get; private init; }

    /// <summary>Builds coach `index` of the catalogue as "MyPlayer{index}".</summary>
    public static CoachRig Build(Scene s, int index)
    {
        var root = s.Create("MyPlayer" + index);
        var body = root.Attach<PhysicsBody>();
        body.Mass = Mass;
        var visual = CoachModel.Build(s, index, root);
        var d = visual.Design;

        // The body's box starts above the wheels' lowest point so the wheels ride on their rays.
        const float clearance = 0.45f;
        var hull = s.Create("BodyCollider", root);
        var box = hull.Attach<BoxVolume>();
        box.Size = new Vector3(d.Width, d.Height - clearance, d.Length);
        box.Center = new Vector3(0, clearance + (d.Height - clearance) / 2, 0);

        var vehicle = root.Attach<VehicleController>();
        float frontAxle = d.WheelFL.Z, rearAxle = d.WheelBL.Z;
        vehicle.Configure(new VehicleSetup
        {
            Mass = Mass,
            WheelRadius = d.WheelRadius,
            WheelPositions = new List<Vector3> { d.WheelFL, d.WheelFR, d.WheelBL, d.WheelBR },
            Wheelbase = rearAxle - frontAxle,
            Track = d.WheelFR.X - d.WheelFL.X,
            CenterOfMassHeight = 1.0f,
            CenterOfMassBehind = (frontAxle + rearAxle) / 2 + 0.4f,
        });
        root.Attach<PlayerCollission>();
        root.Attach<MyBusScript>();
        var wheels = root.Attach<CoachWheelVisuals>();
        wheels.Vehicle = vehicle;
        wheels.Wheels = visual.Wheels.ToArray();

        var markers = new Transform[4];
        var wheelPositions = d.WheelPositions;
        for (int k = 0; k < 4; k++)
        {
            var m = s.Create("WheelMarker" + MarkerTags[k], root);
            m.Tag = MarkerTags[k];
            m.Transform.LocalPosition = new Vector3(wheelPositions[k].X, 0.35f, wheelPositions[k].Z);
            var c = m.Attach<BoxVolume>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.3f, 0.3f, 0.3f);
            markers[k] = m.Transform;
        }

        var animatorObject = s.Create("MyBusAnimator" + index, root);
        var animator = animatorObject.Attach<FlagAnimator>();
        var doors = new AnimationController();
        // Open while "OpenDoor" was last set, shut once "CloseDoor" is; both false leaves the doors as they are.
        doors.Toggle(AnimatorFlags.OpenDoor, AnimatorFlags.CloseDoor, 0.9f, visual.SetDoorOpen);
        animator.Controller = doors;

        float doorZ = d.DoorPosition.Z;
        var anchor = s.Create("MyBusDoorCameraPos" + index, root);
        anchor.Transform.LocalPosition = new Vector3(-d.Width / 2 - 5.2f, 3.1f, doorZ - 4.4f);
        var lookAt = new Vector3(-d.Width / 2 + 0.3f, 1.2f, doorZ + 1.4f);
        anchor.Transform.LocalRotation = MathUtil.LookRotation(lookAt - anchor.Transform.LocalPosition, Vector3.UnitY);

        // Boarding passengers walk to this point just inside the door; its volume seats them.
        var target = s.Create("MyBusPessangerPos" + index, root);
        target.Transform.LocalPosition = new Vector3(-d.Width / 2 + 0.55f, 0, doorZ);
        var volume = target.Attach<BoxVolume>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.9f, 2.4f, 0.9f);
        volume.Center = new Vector3(0, 1.2f, 0);
        var seats = target.Attach<PessangerSeats>();
        var anchors = visual.SeatAnchors.ToArray();
        for (int k = 0; k < anchors.Length; k++) anchors[k].Name = "TotalSeats" + k;
        seats.TotalSeats = anchors;

        var meshes = CoachCatalogue.Current.MeshesOf(index);
        var cockpit = meshes.Cockpit;
        var eye = cockpit.Eye;
        var trim = d.TrimMaterials[0];
        var dashboard = s.Create("CockpitDashboard", root);
        AddRenderer(dashboard, meshes.Dash, trim);
        var steering = s.Create("CockpitSteeringWheel", root);
        steering.Transform.LocalPosition = cockpit.WheelHub;
        steering.Transform.LocalRotation = CoachCockpitMesher.WheelRest;
        AddRenderer(steering, meshes.SteeringWheel, trim);
        var lights = AddLights(s, root, visual, meshes);
        var dash = root.Attach<CockpitDash>();
        dash.Vehicle = vehicle;
        dash.SteeringWheel = steering;
        dash.WheelRest = CoachCockpitMesher.WheelRest;
        dash.Parts = new[] { dashboard, steering }.Concat(lights.CockpitParts).ToArray();
        // Hidden until the camera moves into the driver's seat.
        dash.SetShown(false);

        root.IsActive = false;
        return new CoachRig
        {
            Root = root,
            Visual = visual,
            Vehicle = vehicle,
            Markers = markers,
            DoorAnimator = animator,
            DoorCameraAnchor = anchor,
            PassengerTarget = target,
            Seats = seats,
            CockpitEye = eye,
            Lights = lights.Lights,
        };
    }

    /// <summary>
    /// The coach's own lamp material (so its lamps switch apart from the other coaches' and the
    /// showroom's), the headlight spill ahead, and from the driver's seat the dials' faces, the
    /// rain sheet on the windscreen and the two wipers.
    /// </summary>
    private static (CoachLights Lights, SceneObject[] CockpitParts) AddLights(Scene s, SceneObject root, CoachVisual visual, CoachMeshes meshes)
    {
        var cockpit = meshes.Cockpit;
        var d = visual.Design;
        var lights = root.Attach<CoachLights>();
        var lampRenderer = visual.Body.FindChild("Lamps")?.Get<MeshVisual>();
        if (lampRenderer?.Material is { } shared)
        {
            lights.Lamps = new Material(shared.Name + " (driven)", shared.MainColor, shared.MainTexture) { Unlit = shared.Unlit, Emission = shared.Emission };
            lampRenderer.Material = lights.Lamps;
        }

        var beam = s.Create("HeadlightBeam", root);
        float front = -d.Length / 2;
        var spill = new MeshBuilder();
        const float reach = 26f, near = 0.6f;
        float hw = d.Width / 2;
        spill.Quad(new(-hw, 0.06f, front - near), new(hw, 0.06f, front - near), new(hw * 3.2f, 0.06f, front - reach), new(-hw * 3.2f, 0.06f, front - reach), new Color(1f, 0.95f, 0.8f, 0.55f));
        // The quad's corners run near-left, near-right, far-right, far-left: v = 1 at the coach.
        AddRenderer(beam, spill.Build($"{d.Name} headlight beam"), new Material("Headlight beam", Color.White, WeatherArt.Beam()) { Unlit = true, Transparent = true });
        beam.IsActive = false;
        lights.Beam = beam;

        var dials = s.Create("CockpitDials", root);
        lights.Dials = new Material("Dial faces", new Color(0.04f, 0.04f, 0.05f)) { Unlit = true };
        AddRenderer(dials, meshes.DialFaces, lights.Dials);

        var sheet = s.Create("WindscreenRain", root);
        lights.Windscreen = new Material("Windscreen rain", new Color(1, 1, 1, 0), WeatherArt.Drops()) { Unlit = true, Transparent = true };
        AddRenderer(sheet, meshes.WindscreenSheet, lights.Windscreen);

        var (left, right, _) = cockpit.Wipers;
        var blade = meshes.WiperBlade;
        var wipers = new SceneObject[2];
        var rest = new Quaternion[2];
        for (int k = 0; k < 2; k++)
        {
            wipers[k] = s.Create("Wiper" + k, root);
            wipers[k].Transform.LocalPosition = k == 0 ? left : right;
            // Parked lying along the foot of the screen, pointing left; the sweep stands it up.
            rest[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 - 0.05f);
            wipers[k].Transform.LocalRotation = rest[k];
            AddRenderer(wipers[k], blade, d.TrimMaterials[0]);
        }
        lights.Wipers = wipers;
        lights.WiperRest = rest;
        return (lights, new[] { dials, sheet, wipers[0], wipers[1] });
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Attach<MeshVisual>();
        r.Mesh = mesh;
        r.Material = material;
        // Rides with the coach: never merged into static batches.
        r.Static = false;
    }
}
