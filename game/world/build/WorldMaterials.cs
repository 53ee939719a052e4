using Coachline.Engine;
using Coachline.Game.Art;

namespace Coachline.Game.World.Build;

/// <summary>
/// The shared materials of the world. Most props use <see cref="Plain"/> and carry their colour
/// in the vertices, so that a whole city of them draws in one call.
/// </summary>
public sealed class WorldMaterials
{
    public WorldMaterials(IReadOnlyList<CityLayout> cities)
    {
        Grass = new Material("Grass", Color.White, ProceduralTextures.Grass());
        Asphalt = new Material("Asphalt", Color.White, ProceduralTextures.Asphalt());
        Pavement = new Material("Pavement", Color.White, ProceduralTextures.Pavement());
        Facade = new Material("Facade", Color.White, ProceduralTextures.Facade());
        Plain = new Material("Plain", Color.White);
        Foliage = new Material("Foliage", Color.White);
        Detail = new Material("Detail", Color.White);
        Hills = new Material("Hills", Color.White);
        Glow = new Material("Glow", Color.White) { Unlit = true, Emission = 1f };
        LampLight = new Material("LampLight", Color.White, WeatherArt.LightPool()) { Unlit = true, Transparent = true };

        var white = new Color(0.97f, 0.97f, 0.97f);
        var green = Color.Rgb(0, 98, 65);
        var blue = Color.Rgb(20, 60, 150);
        var entries = new List<(string, string, Color, Color)>();
        foreach (var c in cities) entries.Add((CityKey(c.Index), c.ShownName, white, green));
        entries.Add((BusStopKey, "Bus Stop", white, blue));
        entries.Add((ArrivalsKey, "Arrivals", white, blue));
        entries.Add((FuelKey, "Fuel", white, Color.Rgb(200, 40, 30)));
        entries.Add((DepotKey, "Coach Depot", white, Color.Rgb(60, 60, 70)));
        Atlas = new SignAtlas(entries);
        Signs = new Material("Signs", Color.White, Atlas.Texture) { Unlit = true };
        All = new[] { Grass, Asphalt, Pavement, Facade, Plain, Foliage, Detail, Hills, Glow, LampLight, Signs };
    }

    /// <summary>Every material above, in a fixed order: the same slot holds the same role in every instance.</summary>
    public IReadOnlyList<Material> All { get; }

    /// <summary>How far each material's static pieces are drawn (metres).</summary>
    public void ApplyDrawDistances(StaticMeshMerger batch)
    {
        batch.SetDrawDistance(Foliage, 280f);
        batch.SetDrawDistance(Detail, 130f);
        batch.SetDrawDistance(Glow, 200f);
        batch.SetDrawDistance(LampLight, 200f);
        batch.SetDrawDistance(Signs, 260f);
    }

    public const string BusStopKey = "busstop";
    public const string ArrivalsKey = "arrivals";
    public const string FuelKey = "fuel";
    public const string DepotKey = "depot";

    public static string CityKey(int city) => "city" + city;

    public Material Grass { get; }
    public Material Asphalt { get; }
    public Material Pavement { get; }
    public Material Facade { get; }
    /// <summary>Vertex-coloured, lit: buildings' roofs, shelters, canopies, everything seen from afar.</summary>
    public Material Plain { get; }

    /// <summary>Vertex-coloured trees and hedges, drawn less far than buildings.</summary>
    public Material Foliage { get; }

    /// <summary>Vertex-coloured hills on the horizon, in chunks of their own beyond the plain.</summary>
    public Material Hills { get; }

    /// <summary>Vertex-coloured small things: road markings, lamp posts, benches, fences; drawn only near.</summary>
    public Material Detail { get; }
    public Material Glow { get; }

    /// <summary>Lamplight on the roads and halos round the lamps: drawn only at night, under its own parent.</summary>
    public Material LampLight { get; }
    public Material Signs { get; }
    public SignAtlas Atlas { get; }
}
