using Coachline.Engine;
using Coachline.Game.Art;
using Coachline.Game.Traffic;

namespace Coachline.Game.World.Build;

/// <summary>
/// Builds the towns' walkers: their pavement paths and the traffic's zebras they cross, the
/// simulation seeded from the run's seed, and a pool of figure objects as large as the busiest
/// setting needs (not drawn until used), wearing the passengers' material and outfits. Runs in
/// the scene builder.
/// </summary>
public static class PedestrianBuilder
{
    /// <summary>Where the walkers' generator starts from, beside the run's seed (the traffic has its own).</summary>
    private const int SeedOffset = 7919;

    /// <summary>Builds the walkers on the given paths, or on paths made now from the layout and the traffic's network.</summary>
    public static PedestrianSystem Build(Scene scene, WorldLayout layout, TrafficSystem traffic, Material material, PassengerFigure.Wardrobe wardrobe, PedestrianPaths paths = null)
    {
        var runtime = Runtime.Current;
        int capacity = TrafficSettings.WalkersFor(TrafficDensity.Heavy);
        var network = traffic?.Simulation?.Network;
        var sim = new PedestrianSimulation(paths ?? new PedestrianPaths(layout, network), capacity, TrafficSettings.Seed(runtime?.App) + SeedOffset)
        {
            Traffic = traffic?.Simulation,
        };
        var walks = new Mesh[8][];
        for (int o = 0; o < walks.Length; o++) walks[o] = wardrobe.For(o).Walk;
        // The figures step through every frame of every outfit's walk: all drawn from the start.
        foreach (var walk in walks) scene.MeshesShownLater.AddRange(walk);

        var root = scene.Create(PedestrianSystem.ObjectName);
        var bodies = new SceneObject[capacity];
        var visuals = new MeshVisual[capacity];
        for (int i = 0; i < capacity; i++)
        {
            var o = scene.Create("Pedestrian" + i, root);
            var v = o.Attach<MeshVisual>();
            v.Mesh = walks[i % walks.Length][0];
            v.Material = material;
            v.DrawDistance = PedestrianSimulation.SpawnRadius;
            v.Enabled = false;
            bodies[i] = o;
            visuals[i] = v;
        }
        var system = new PedestrianSystem
        {
            Simulation = sim,
            Bodies = bodies,
            Visuals = visuals,
            WalkMeshes = walks,
            Traffic = traffic,
        };
        root.Attach(system);
        return system;
    }
}
