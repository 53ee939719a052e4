using Coachline.Engine;
using Coachline.Game.Art;
using Coachline.Game.Traffic;
using Coachline.Game.View;
using Coachline.Game.World;
using Coachline.Game.World.Build;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// One game's parts of the driving scene that every load of it places unchanged: the static
/// world, the traffic's vehicle meshes, the painted minimap and the passengers' outfits. A restart
/// or a return from the menu makes none of them again, and the menu may have them made on the
/// thread pool while the player chooses (<see cref="Prepare"/>), together with the first load's
/// layout and road networks, which a scene may change and so are never handed out twice. Main thread.
/// </summary>
public sealed class DrivingSceneParts
{
    /// <summary>A layout with the traffic's lanes and the walkers' paths made from it, for one scene.</summary>
    public sealed record Roads(WorldLayout Layout, TrafficNetwork Network, PedestrianPaths Walks)
    {
        public static Roads Make()
        {
            var layout = WorldLayout.Create();
            var network = new TrafficNetwork(layout);
            return new Roads(layout, network, new PedestrianPaths(layout, network));
        }
    }

    private Task<Roads> _firstRoads;

    private readonly Prepared<StaticWorld> _world = new(StaticWorld.Make);
    private readonly Prepared<VehicleMeshes> _vehicles = new(VehicleMeshes.Make);
    private readonly Prepared<MinimapRaster> _minimap = new(() => new MinimapRaster(WorldLayout.Create()));
    private readonly Prepared<PassengerFigure.Wardrobe> _wardrobe = new(() => PassengerFigure.Wardrobe.Complete());

    public static DrivingSceneParts Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new DrivingSceneParts());

    /// <summary>True once every part is made and kept.</summary>
    public bool IsMade => _world.IsMade && _vehicles.IsMade && _minimap.IsMade && _wardrobe.IsMade;

    /// <summary>Starts making every part not yet made on the thread pool, each apart.</summary>
    public void Prepare()
    {
        if (!_roadsTaken) _firstRoads ??= Task.Run(Roads.Make);
        _world.Start();
        _vehicles.Start();
        _minimap.Start();
        _wardrobe.Start();
    }

    private bool _roadsTaken;

    /// <summary>The roads for a scene about to load: the ones made ahead for the first load, else new ones.</summary>
    public Roads TakeRoads()
    {
        var ahead = _firstRoads;
        _firstRoads = null;
        _roadsTaken = true;
        return ahead != null ? ahead.GetAwaiter().GetResult() : Roads.Make();
    }

    public StaticWorld World => _world.Take();
    public VehicleMeshes Vehicles => _vehicles.Take();

    /// <summary>The painted map without a route; each scene draws its routes on a copy.</summary>
    public MinimapRaster Minimap => _minimap.Take();

    /// <summary>Every outfit's poses, shared by the passengers and walkers of every load.</summary>
    public PassengerFigure.Wardrobe Wardrobe => _wardrobe.Take();
}
