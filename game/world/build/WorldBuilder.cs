using Coachline.Engine;

namespace Coachline.Game.World.Build;

/// <summary>
/// Builds the unmoving world of the driving scene from the layout: terrain, roads, cities,
/// stops' fixtures and country, merged into static batches, plus the solid colliders. Runs in
/// the scene builder on the main thread.
/// </summary>
public static class WorldBuilder
{
    /// <summary>What the world build made: the materials (for the scene's dynamic pieces) and counts.</summary>
    public sealed record Result(WorldMaterials Materials, SceneObject Root, int StaticRenderers, int Colliders, SceneObject NightLights);

    /// <summary>The parent of the lamplight pools, inactive by day.</summary>
    public const string NightLightsName = "NightLights";

    /// <summary>Places the world made from the layout (made now unless given).</summary>
    public static Result Build(Scene scene, WorldLayout layout, StaticWorld made = null)
    {
        var root = scene.Create("World");
        var solidsRoot = scene.Create("WorldColliders", root);
        var mats = new WorldMaterials(layout.Cities);
        made ??= StaticWorld.Make();
        var nightLights = made.Place(scene, mats, root, solidsRoot);
        // Off by day; the sky switches them on at dusk.
        nightLights.IsActive = false;

        var light = scene.Lighting;
        // The fog hides where drawing stops; software GL cannot afford to draw much further.
        light.FogStart = 220f;
        light.FogEnd = 800f;
        light.FogColor = new Color(0.74f, 0.82f, 0.90f);
        light.SkyHorizon = new Color(0.80f, 0.87f, 0.95f);
        light.SkyTop = new Color(0.33f, 0.53f, 0.85f);
        return new Result(mats, root, made.PieceCount, made.ColliderCount, nightLights);
    }
}
