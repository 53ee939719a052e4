using Coachline.Engine;
using Coachline.Game.Traffic;

namespace Coachline.Game.World.Build;

/// <summary>
/// Builds the driving scene's traffic: the lane network, the simulation seeded with the run's
/// seed, a pool of vehicle objects as large as the busiest setting needs (inactive until used),
/// their shared meshes and material, and the horn they sound. Runs in the scene builder.
/// </summary>
public static class TrafficBuilder
{
    public static TrafficSystem Build(Scene scene, WorldLayout layout, TrafficNetwork network = null, VehicleMeshes meshes = null)
    {
        var runtime = Runtime.Current;
        var settings = runtime?.App.Settings;
        network ??= new TrafficNetwork(layout);
        int capacity = TrafficSettings.MaxVehicles;
        var sim = new TrafficSimulation(network, capacity, TrafficSettings.Seed(runtime?.App));

        var root = scene.Create(TrafficSystem.ObjectName);
        var paint = new Material("TrafficPaint", Color.White);
        var glow = new Material("TrafficLamps", Color.White) { Unlit = true, Emission = 1f };
        var kinds = Enum.GetValues<VehicleKind>();
        meshes ??= VehicleMeshes.Make();
        var bodies = meshes.Bodies;
        var lamps = meshes.Lamps;
        // The pooled slots take any kind and paint as vehicles come and go, and their lamps after dusk.
        foreach (var paints in bodies) scene.MeshesShownLater.AddRange(paints);
        scene.MeshesShownLater.AddRange(lamps);

        var objects = new SceneObject[capacity];
        var visuals = new MeshVisual[capacity];
        var boxes = new BoxVolume[capacity];
        var solids = new SceneObject[capacity];
        var kindBoxes = new BoxVolume[capacity][];
        var lampObjects = new SceneObject[capacity];
        var lampVisuals = new MeshVisual[capacity];
        var system = new TrafficSystem();
        for (int i = 0; i < capacity; i++)
        {
            var o = scene.Create("TrafficVehicle" + i, root);
            var kind = TrafficSimulation.SlotKind(i);
            var visual = o.Attach<MeshVisual>();
            visual.Mesh = bodies[(int)kind][0];
            visual.Material = paint;
            visual.DrawDistance = TrafficSimulation.SpawnRadius;
            // The slot's own kind's box first, then one of every other kind's size.
            kindBoxes[i] = new BoxVolume[kinds.Length];
            kindBoxes[i][(int)kind] = Solid(scene, root, system, i, kind, "TrafficVehicleSolid" + i);
            foreach (var other in kinds)
                if (other != kind) kindBoxes[i][(int)other] = Solid(scene, root, system, i, other, "TrafficVehicleSolid" + i + other);
            var box = kindBoxes[i][(int)kind];
            solids[i] = box.Object;
            var lamp = scene.Create("Lamps", o);
            var lv = lamp.Attach<MeshVisual>();
            lv.Mesh = lamps[(int)kind];
            lv.Material = glow;
            lv.DrawDistance = TrafficSimulation.SpawnRadius;
            lamp.IsActive = false;
            o.IsActive = false;
            objects[i] = o;
            visuals[i] = visual;
            boxes[i] = box;
            lampObjects[i] = lamp;
            lampVisuals[i] = lv;
        }

        var horn = scene.Create("TrafficHorn", root).Attach<SoundSource>();
        system.Simulation = sim;
        system.Bodies = objects;
        system.Visuals = visuals;
        system.Boxes = boxes;
        system.Solids = solids;
        system.KindBoxes = kindBoxes;
        system.Lamps = lampObjects;
        system.LampVisuals = lampVisuals;
        system.BodyMeshes = bodies;
        system.LampMeshes = lamps;
        system.Horn = horn;
        system.HornClip = CarHorn();
        system.Density = TrafficSettings.Current(settings, runtime?.Prefs);
        root.Attach(system);
        var record = new DrivingRecord { Traffic = system };
        system.Record = record;
        root.Attach(record);
        SignalBuilder.Build(scene, root, network);
        BirdBuilder.Build(scene, layout);
        return system;
    }

    // A solid box of one kind's size for a slot, parked under the world until a vehicle near the coach carries it.
    private static BoxVolume Solid(Scene scene, SceneObject root, TrafficSystem system, int slot, VehicleKind kind, string name)
    {
        var solid = scene.Create(name, root);
        solid.Transform.Position = TrafficSystem.ParkingPlace(slot, kind);
        var box = solid.Attach<BoxVolume>();
        box.Size = TrafficSystem.BoxSize(kind);
        box.Center = TrafficSystem.BoxCentre(box.Size);
        var contact = solid.Attach<TrafficVehicleContact>();
        contact.Traffic = system;
        contact.Slot = slot;
        return box;
    }

    // A lighter, higher horn than the coach's.
    private static SoundClip CarHorn()
    {
        float len = 0.45f;
        var a = Synth.Tone(415f, len, Synth.Wave.Square, 0.12f);
        var b = Synth.Tone(523f, len, Synth.Wave.Square, 0.1f);
        return Synth.Clip("car-horn", Synth.Envelope(Synth.Mix(a, b), 0.01f, 0.05f, 0.8f, 0.08f));
    }
}
