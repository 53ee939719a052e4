using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// The five coaches of the game, in coach-index order, shared by the garage and the driving scene.
/// Built once per running game on first use (main thread). Read-only apart from the materials,
/// whose colour and texture the garage's paint button changes.
/// </summary>
public sealed class CoachCatalogue
{
    // Object names of the coach models, which the garage also uses as ownership keys in the
    // preference store. Changing a name loses the player's bought coach: a saved game only knows
    // the old key. They must also stay clear of every fixed key in PrefKeys.All.
    public const string IntercityName = "CoachIntercity";
    public const string CityHopperName = "CoachCityHopper";
    public const string HighlanderName = "CoachHighlander";
    public const string GrandTourerName = "CoachGrandTourer";
    public const string HeritageName = "CoachHeritage";

    /// <summary>Coins per step of the coach index.</summary>
    public const int PriceStep = 5000;

    // One catalogue per running game, on purpose: paint chosen in the garage changes these
    // Material instances, and the driving scene builds its coaches from the same instances, so the
    // colour picked in the menu is the one the player drives. Scene loads must not rebuild them,
    // and a fresh start of the game shows the shipped paint again.
    /// <summary>The running game's catalogue.</summary>
    public static CoachCatalogue Current => Runtime.Current.Services.GetOrAdd(() => new CoachCatalogue());

    // The painted sides and boards never change once painted (the paint button swaps textures, it
    // does not draw on them), so games in one process share them and a new game paints nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture>> Painted = new();

    private static Texture PaintedOnce(string name, Func<Texture> paint) =>
        Painted.GetOrAdd(name, _ => new Lazy<Texture>(paint, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private CoachCatalogue()
    {
        GlassMaterial = new Material("Coach glass", new Color(0.12f, 0.2f, 0.27f, 0.5f)) { Transparent = true };
        TrimMaterial = new Material("Coach trim", Color.White);

        Coaches = new[]
        {
            Make(0, IntercityName, "Intercity",
                new CoachShape
                {
                    FloorHeight = 1.15f, FrontOverhang = 2.7f, RearOverhang = 3.2f,
                    WindowBands = new[] { (1.78f, 2.98f) }, FrontWindows = new[] { (1.05f, 3.22f) },
                    RoofPodLength = 3.0f, BoardText = "EXPRESS", SeatColor = new Color(0.12f, 0.22f, 0.5f),
                },
                length: 12.0f, width: 2.55f, height: 3.55f, wheelRadius: 0.52f,
                liveries: null,
                plain: new LiveryStyle(LiveryPattern.Plain, new Color(0.97f, 0.97f, 0.97f), new Color(0.6f, 0.62f, 0.66f),
                    new Color(0.45f, 0.47f, 0.5f), new Color(0.22f, 0.24f, 0.28f), new Color(0.97f, 0.97f, 0.97f))),

            Make(1, CityHopperName, "City Hopper",
                new CoachShape
                {
                    FloorHeight = 0.78f, FrontOverhang = 2.45f, RearOverhang = 2.75f,
                    WindowBands = new[] { (1.32f, 2.62f) }, FrontWindows = new[] { (0.85f, 2.86f) },
                    RoofPodLength = 2.2f, BoardText = "CITY LINK", SeatColor = new Color(0.55f, 0.1f, 0.12f),
                    DoorFrontGap = 0.45f,
                },
                length: 10.4f, width: 2.5f, height: 3.15f, wheelRadius: 0.48f,
                liveries: new[]
                {
                    new LiveryStyle(LiveryPattern.Stripes, new Color(0.96f, 0.96f, 0.94f), new Color(0f, 0.6f, 0.55f),
                        new Color(0.55f, 0.8f, 0.15f), new Color(0f, 0.42f, 0.4f), new Color(0.96f, 0.96f, 0.94f)),
                    new LiveryStyle(LiveryPattern.Gradient, new Color(1f, 0.6f, 0.1f), new Color(0.75f, 0.08f, 0.35f),
                        new Color(1f, 0.95f, 0.85f), new Color(1f, 1f, 1f), new Color(0.4f, 0.05f, 0.15f)),
                }),

            Make(2, HighlanderName, "Highlander",
                new CoachShape
                {
                    FloorHeight = 0.8f, FrontOverhang = 2.65f, RearOverhang = 3.1f, Corner = 0.2f,
                    WindowBands = new[] { (1.25f, 2.15f), (2.7f, 3.72f) },
                    FrontWindows = new[] { (0.9f, 2.15f), (2.7f, 3.75f) },
                    RearWindow = false, BoardText = "HIGHLANDS", SeatColor = new Color(0.1f, 0.35f, 0.2f),
                },
                length: 12.6f, width: 2.55f, height: 4.05f, wheelRadius: 0.52f,
                liveries: new[]
                {
                    new LiveryStyle(LiveryPattern.Wave, new Color(0.06f, 0.12f, 0.3f), new Color(0.3f, 0.65f, 0.95f),
                        new Color(0.95f, 0.97f, 1f), new Color(1f, 1f, 1f), new Color(0.02f, 0.05f, 0.15f)),
                    new LiveryStyle(LiveryPattern.ChequerBand, new Color(0.95f, 0.95f, 0.95f), new Color(0.8f, 0.1f, 0.12f),
                        new Color(0.1f, 0.1f, 0.12f), new Color(0.8f, 0.1f, 0.12f), new Color(0.3f, 0.02f, 0.02f)),
                }),

            Make(3, GrandTourerName, "Grand Tourer",
                new CoachShape
                {
                    FloorHeight = 1.35f, FrontOverhang = 2.8f, RearOverhang = 3.4f,
                    WindowBands = new[] { (1.98f, 3.25f) }, FrontWindows = new[] { (1.1f, 3.5f) },
                    ChromeStripHeight = 1.84f, RoofPodLength = 5.5f, BoardText = "GRAND TOUR",
                    SeatColor = new Color(0.55f, 0.38f, 0.22f), InteriorColor = new Color(0.82f, 0.76f, 0.66f),
                    PaneLength = 1.9f,
                },
                length: 13.8f, width: 2.55f, height: 3.8f, wheelRadius: 0.54f,
                liveries: new[]
                {
                    new LiveryStyle(LiveryPattern.Gradient, new Color(0.06f, 0.06f, 0.07f), new Color(0.72f, 0.55f, 0.2f),
                        new Color(0.95f, 0.8f, 0.45f), new Color(0.95f, 0.8f, 0.45f), new Color(0.05f, 0.05f, 0.05f)),
                    new LiveryStyle(LiveryPattern.Stripes, new Color(0.8f, 0.82f, 0.85f), new Color(0.45f, 0.05f, 0.12f),
                        new Color(0.25f, 0.25f, 0.3f), new Color(0.45f, 0.05f, 0.12f), new Color(0.95f, 0.95f, 0.95f)),
                }),

            Make(4, HeritageName, "Heritage",
                new CoachShape
                {
                    FloorHeight = 1.0f, FrontOverhang = 2.3f, RearOverhang = 2.9f, Corner = 0.3f,
                    WindowBands = new[] { (1.58f, 2.55f) }, FrontWindows = new[] { (1.2f, 2.5f) },
                    DarkPillars = false, PaneLength = 1.15f, ChromeStripHeight = 1.16f,
                    RoofSkylights = true, SplitWindscreen = true, RoundLamps = true,
                    BoardText = "HERITAGE", SeatColor = new Color(0.45f, 0.08f, 0.1f), InteriorColor = new Color(0.85f, 0.8f, 0.68f),
                },
                length: 11.0f, width: 2.5f, height: 3.25f, wheelRadius: 0.5f,
                liveries: new[]
                {
                    new LiveryStyle(LiveryPattern.TwoTone, new Color(0.95f, 0.9f, 0.75f), new Color(0.5f, 0.08f, 0.1f),
                        new Color(0.85f, 0.7f, 0.3f), new Color(0.5f, 0.08f, 0.1f), new Color(0.85f, 0.7f, 0.3f)),
                    new LiveryStyle(LiveryPattern.ChequerBand, new Color(0.06f, 0.32f, 0.17f), new Color(0.95f, 0.9f, 0.75f),
                        new Color(0.04f, 0.1f, 0.06f), new Color(0.95f, 0.9f, 0.75f), new Color(0.02f, 0.12f, 0.05f)),
                }),
        };
    }

    /// <summary>The coaches, index 0 to 4.</summary>
    public IReadOnlyList<CoachDesign> Coaches { get; }

    public int Count => Coaches.Count;

    public CoachDesign this[int index] => Coaches[index];

    private CoachMeshes[] _meshes;

    /// <summary>The meshes of coach `index`, made the first time they are asked for.</summary>
    internal CoachMeshes MeshesOf(int index)
    {
        _meshes ??= new CoachMeshes[Coaches.Count];
        return _meshes[index] ??= new CoachMeshes(Coaches[index]);
    }

    /// <summary>The glass every coach shares.</summary>
    public Material GlassMaterial { get; }

    /// <summary>The lit, vertex-coloured trim every coach shares (tyres, bumpers, interior).</summary>
    public Material TrimMaterial { get; }

    private CoachDesign Make(int index, string name, string displayName, CoachShape shape,
        float length, float width, float height, float wheelRadius, LiveryStyle[] liveries, LiveryStyle plain = null)
    {
        Texture[] paint = liveries == null
            ? Array.Empty<Texture>()
            : liveries.Select((l, k) => PaintedOnce($"{name} livery {k + 1}", () => LiveryPainter.DeferredSide($"{name} livery {k + 1}", shape, length, height, wheelRadius, displayName, l))).ToArray();
        // Coach 0 is painted by tinting, so its texture is a neutral base that takes any colour.
        var bodyTexture = paint.Length > 0 ? paint[0] : PaintedOnce($"{name} base", () => LiveryPainter.DeferredSide($"{name} base", shape, length, height, wheelRadius, displayName, plain));
        var body = new Material($"{name} body", Color.White, bodyTexture);
        var lamps = new Material($"{name} lamps", Color.White, PaintedOnce($"{name} board", () => LiveryPainter.PaintBoard($"{name} board", shape.BoardText))) { Unlit = true, Emission = 1f };

        const float wheelWidth = 0.32f;
        float wheelX = width / 2 - wheelWidth / 2 - 0.06f;
        float frontAxle = -length / 2 + shape.FrontOverhang;
        float rearAxle = length / 2 - shape.RearOverhang;
        float doorZ = -length / 2 + shape.DoorFrontGap + shape.DoorWidth / 2;

        return new CoachDesign
        {
            Index = index,
            Name = name,
            DisplayName = displayName,
            Length = length,
            Width = width,
            Height = height,
            WheelRadius = wheelRadius,
            WheelWidth = wheelWidth,
            WheelFL = new Vector3(-wheelX, wheelRadius, frontAxle),
            WheelFR = new Vector3(wheelX, wheelRadius, frontAxle),
            WheelBL = new Vector3(-wheelX, wheelRadius, rearAxle),
            WheelBR = new Vector3(wheelX, wheelRadius, rearAxle),
            DoorPosition = new Vector3(-width / 2, 0, doorZ),
            SeatPositions = CoachLayout.PassengerSeats(shape, length, width),
            BodyMaterials = new[] { body },
            Liveries = paint,
            GlassMaterial = GlassMaterial,
            TrimMaterials = new[] { TrimMaterial, lamps },
            Shape = shape,
        };
    }
}
