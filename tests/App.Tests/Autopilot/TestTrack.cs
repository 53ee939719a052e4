using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Autopilot;

/// <summary>
/// Open flat ground with the vehicle package's coach on it (wheel markers tagged "FL", "FR",
/// "BL", "BR"), a starting-stop zone of the game (20 × 5 m, the game's own <see cref="Parking"/>
/// behaviour filling its bar) and, when asked, a wall. The autopilot plans over open ground.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    public const string ZoneName = "TrackBay";

    public TestTrack(Vector3 zoneAt, float zoneHeading, Vector3? wallAt = null, bool walkers = false, bool traffic = false)
    {
        MyStaticMannager.ResetRunState();
        PlayerVehicle.Active = null;
        Log.EchoToConsole = false;
        Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        Runtime.Scenes.Register("Track", s =>
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Attach<BoxVolume>().Size = new Vector3(3000, 1, 3000);

            Coach = VehicleBench.BuildCoach(s, new VehicleSetup(), Vector3.Zero, "Coach");
            // As in the game: the player drives it until the autopilot takes over.
            Coach.ReadsPlayerInput = true;
            foreach (var w in Coach.Wheels)
            {
                var marker = s.Create("Wheel" + w.Name, Coach.Object);
                marker.Tag = w.Name;
                marker.Transform.LocalPosition = new Vector3(w.LocalPosition.X, 0.35f, w.LocalPosition.Z);
                var c = marker.Attach<BoxVolume>();
                c.IsTrigger = true;
                c.Size = new Vector3(0.3f, 0.3f, 0.3f);
            }

            Zone = s.Create(ZoneName);
            Zone.Transform.Position = zoneAt;
            Zone.Transform.Rotation = MathUtil.Yaw(zoneHeading);
            var box = Zone.Attach<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(5, 3, 20);
            box.Center = new Vector3(0, 1.5f, 0);
            Parking = Zone.Attach<Parking>();

            if (walkers)
            {
                // The game's walkers on the town pavements of the world's layout (the track lies
                // where the middle town stands), with nobody put there until a test does.
                Walkers = new Coachline.Game.Traffic.PedestrianSimulation(new Coachline.Game.Traffic.PedestrianPaths(WorldLayout.Create()), 2, seed: 1);
                var root = s.Create(Coachline.Game.Traffic.PedestrianSystem.ObjectName);
                var bodies = new SceneObject[Walkers.Capacity];
                var visuals = new MeshVisual[Walkers.Capacity];
                for (int i = 0; i < bodies.Length; i++)
                {
                    bodies[i] = s.Create("Walker" + i, root);
                    visuals[i] = bodies[i].Attach<MeshVisual>();
                    visuals[i].Enabled = false;
                }
                root.Attach(new Coachline.Game.Traffic.PedestrianSystem
                {
                    Simulation = Walkers,
                    Bodies = bodies,
                    Visuals = visuals,
                    WalkMeshes = new[] { new Mesh[PassengerFigure.WalkFrames] },
                });
            }

            if (traffic)
            {
                // The game's traffic over the world's layout (the track lies where the middle town stands).
                Traffic = Coachline.Game.World.Build.TrafficBuilder.Build(s, WorldLayout.Create());
                Traffic.Simulation.AutoSpawn = false;
            }

            if (wallAt is { } p)
            {
                var wall = s.Create("Wall");
                wall.Transform.Position = p;
                var solid = wall.Attach<BoxVolume>();
                solid.Size = new Vector3(60, 4, 1);
                solid.Center = new Vector3(0, 2, 0);
            }
        });
        Runtime.LoadSceneNow("Track");
        Host = new HeadlessHost(Runtime);
        Host.RunFrames(30);
        Autopilot = new CoachAutopilot(Runtime, new OpenGroundPlanner());
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public VehicleController Coach { get; private set; }
    public SceneObject Zone { get; private set; }
    public Parking Parking { get; private set; }
    public CoachAutopilot Autopilot { get; }

    /// <summary>The traffic, when the track was asked for it.</summary>
    public Coachline.Game.Traffic.TrafficSystem Traffic { get; private set; }

    /// <summary>Puts the coach, standing still, with its centre at a point and facing a way.</summary>
    public void PutCoach(Vector3 centre, Vector3 forward)
    {
        var coach = DrivenCoach.Active();
        var rotation = MathUtil.Yaw(MathUtil.HeadingDegrees(forward));
        var t = Coach.Transform;
        var origin = coach.OriginFor(centre, rotation);
        t.Position = new Vector3(origin.X, t.Position.Y, origin.Z);
        t.Rotation = rotation;
        if (coach.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Host.RunFrames(10);
    }

    /// <summary>The walkers, when the track was asked for them.</summary>
    public Coachline.Game.Traffic.PedestrianSimulation Walkers { get; private set; }

    /// <summary>Steps the drive to the zone frame by frame, at most the given game seconds.</summary>
    public (bool ok, string message) Drive(double seconds = 400)
    {
        bool? ok = null;
        string message = null;
        var drive = Autopilot.DriveTo(ZoneName, (s, m) => { ok = s; message = m; });
        double end = Runtime.Clock.Time + seconds;
        while (ok == null && Runtime.Clock.Time < end)
        {
            Host.Step();
            if (!drive.MoveNext()) break;
        }
        return (ok == true, message ?? "still driving");
    }

    /// <summary>Where the coach's centre stands relative to the bay: along its direction and across it, metres.</summary>
    public (float along, float across) OffsetFromBay()
    {
        var centre = (Coach.Wheels[0].LocalPosition + Coach.Wheels[3].LocalPosition) / 2;
        var p = Coach.Transform.TransformPoint(centre) - Zone.Transform.Position;
        var f = Zone.Transform.Forward;
        var r = Zone.Transform.Right;
        return (Vector3.Dot(p, f), Vector3.Dot(p, r));
    }

    /// <summary>
    /// The world's signalled four-way crossroads nearest the middle of the map, in a network of
    /// its own, and the first of its approaches: the coach comes up that one.
    /// </summary>
    public static (TrafficNetwork Net, TrafficJunction Junction, TrafficLane Approach) MiddleCrossroads()
    {
        var net = new TrafficNetwork(WorldLayout.Create());
        var jn = net.Junctions.Where(j => j.Signalled && j.Approaches.Count == 4).OrderBy(j => j.Position.Length()).First();
        return (net, jn, net.Lanes[jn.Approaches[0]]);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        PlayerVehicle.Active = null;
        MyStaticMannager.ResetRunState();
    }
}
