using Coachline.Engine;
using Coachline.Game.Art;
using Coachline.Game.Driving;
using Coachline.Game.View;
using Coachline.Game.World;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// What the game works with at one city's stops: the starting-stop and destination zones with
/// their outlines, the fuel zone, the waiting places and the five passengers. Built with the
/// scene; the zones are wired to the controller and their bars by the scene builder.
/// </summary>
public sealed class CityStops
{
    /// <summary>The passenger list's field name of each city (the stems are not spelt alike there).</summary>
    public static readonly string[] PassengerFieldNames = { "SwatPessagers", "PeshwarPessangers", "LahorePessangers", "MureePessangers", "IslamabadPessangers" };

    /// <summary>Walking speed of the passengers (m/s): an unhurried walk.</summary>
    public const float WalkSpeed = 1.3f;

    public CityLayout City { get; private init; }
    public SceneObject StartZone { get; private init; }
    public Parking Parking { get; private init; }
    public SceneObject FinalZone { get; private init; }
    public LevelClearParking Arrival { get; private init; }
    public SceneObject FuelZone { get; private init; }
    public SceneObject[] WaitingPlaces { get; private init; }
    public SceneObject[] Passengers { get; private init; }
    public HumanMove[] Walkers { get; private init; }
    public BayOutline StartOutline { get; private init; }
    public BayOutline FinalOutline { get; private init; }

    public static CityStops Build(Scene s, CityLayout city, CoachFleet fleet, Material passengerMaterial, PassengerFigure.Wardrobe wardrobe)
    {
        var stem = city.Stem;
        var startZone = Zone(s, stem + "ParkingStartingStop", city.StartStop);
        var parking = startZone.Attach<Parking>();
        parking.CityNumber = city.Index;

        var finalZone = Zone(s, stem + "ParkingFinalStop", city.DestinationStop);
        var arrival = finalZone.Attach<LevelClearParking>();
        arrival.CityNumber = city.Index;

        var fuel = Zone(s, stem + "FuelStation", city.FuelStation, height: 4.5f);
        fuel.Tag = DrivingTags.Fuel;
        fuel.Attach<FuelStation>();

        var startOutline = Outline(s, stem + "StartStopOutline", city.StartStop, startZone, fleet);
        var finalOutline = Outline(s, stem + "FinalStopOutline", city.DestinationStop, finalZone, fleet);

        var waiting = new SceneObject[city.WaitingPlaces.Count];
        var passengers = new SceneObject[waiting.Length];
        var walkers = new HumanMove[waiting.Length];
        var facing = MathUtil.Yaw(city.WaitingHeading);
        for (int k = 0; k < waiting.Length; k++)
        {
            var w = s.Create(stem + "PassangerIntailPos" + k);
            w.Transform.Position = city.WaitingPlaces[k];
            w.Transform.Rotation = facing;
            waiting[k] = w;

            var p = s.Create(PassengerFieldNames[city.Index] + k);
            p.Tag = DrivingTags.Pessanger;
            p.Transform.Position = w.Transform.Position;
            p.Transform.Rotation = w.Transform.Rotation;
            var figure = wardrobe.For(city.Index * 3 + k);
            // The drawing rides on a child, so an alighting passenger can be shown stepping out of the door.
            var drawn = s.Create("Figure", p);
            var r = drawn.Attach<MeshVisual>();
            r.Mesh = figure.Standing;
            r.Material = passengerMaterial;
            r.CastBlobShadow = true;
            r.BlobRadius = 0.45f;
            r.DrawDistance = 140f;
            var animator = p.Attach<FlagAnimator>();
            animator.Controller = figure.Controller(r, animator);
            var capsule = p.Attach<CapsuleVolume>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.25f;
            capsule.Height = 1.7f;
            capsule.Center = new Vector3(0, 0.85f, 0);
            var walker = p.Attach<HumanMove>();
            walker.Speed = WalkSpeed;
            walker.anim = animator;
            walker.Enabled = false;
            var alighting = p.Attach<AlightingWalk>();
            alighting.Walker = walker;
            alighting.Home = w.Transform;
            alighting.Figure = drawn;
            alighting.Speed = WalkSpeed;
            passengers[k] = p;
            walkers[k] = walker;
        }

        // Destination zones open only when a job leads to them.
        finalZone.IsActive = false;
        return new CityStops
        {
            City = city,
            StartZone = startZone,
            Parking = parking,
            FinalZone = finalZone,
            Arrival = arrival,
            FuelZone = fuel,
            WaitingPlaces = waiting,
            Passengers = passengers,
            Walkers = walkers,
            StartOutline = startOutline,
            FinalOutline = finalOutline,
        };
    }

    // A trigger box over a bay, from the ground up.
    private static SceneObject Zone(Scene s, string name, BayLayout bay, float height = 3f)
    {
        var z = s.Create(name);
        z.Transform.Position = bay.Centre;
        z.Transform.Rotation = bay.Rotation;
        var box = z.Attach<BoxVolume>();
        box.IsTrigger = true;
        box.Size = new Vector3(bay.Width, height, bay.Length);
        box.Center = new Vector3(0, height / 2, 0);
        return z;
    }

    // The bay's painted frame, with a material of its own so its colour can say how parking goes.
    private static BayOutline Outline(Scene s, string name, BayLayout bay, SceneObject zone, CoachFleet fleet)
    {
        var o = s.Create(name);
        o.Transform.Position = bay.Centre;
        o.Transform.Rotation = bay.Rotation;
        var b = new MeshBuilder();
        float hw = bay.Width / 2, hl = bay.Length / 2, t = 0.22f, y = 0.11f;
        var c = Color.White;
        b.Box(new Vector3(-hw + t / 2, y, 0), new Vector3(t, 0.02f, bay.Length), c);
        b.Box(new Vector3(hw - t / 2, y, 0), new Vector3(t, 0.02f, bay.Length), c);
        b.Box(new Vector3(0, y, -hl + t / 2), new Vector3(bay.Width, 0.02f, t), c);
        b.Box(new Vector3(0, y, hl - t / 2), new Vector3(bay.Width, 0.02f, t), c);
        // A chevron pointing the way the coach should face.
        var tip = new Vector3(0, y, -hl + 2.2f);
        b.Quad(new Vector3(-1.2f, y, -hl + 4.0f), new Vector3(-0.8f, y, -hl + 4.3f), tip + new Vector3(0, 0, 0.4f), tip, c);
        b.Quad(tip, tip + new Vector3(0, 0, 0.4f), new Vector3(0.8f, y, -hl + 4.3f), new Vector3(1.2f, y, -hl + 4.0f), c);
        var r = o.Attach<MeshVisual>();
        r.Mesh = b.Build(name);
        var material = new Material(name, BayOutline.ClosedColor) { Unlit = true };
        r.Material = material;
        r.DrawDistance = 300f;
        var outline = o.Attach<BayOutline>();
        outline.Bay = bay;
        outline.Zone = zone;
        outline.Outline = material;
        outline.Fleet = fleet;
        return outline;
    }
}
