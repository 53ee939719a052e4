using Coachline.Engine;
using Coachline.Game.Art;
using Coachline.Game.View;
using Coachline.Game.World.Build;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving scene's sky: the object "Sky" with its day, night and weather behaviour, wired to
/// the world's lamp, window and road materials, the lamplight pools, the rain that follows the
/// cameras and the coaches. Scene building, main thread.
/// </summary>
public static class SkyRig
{
    public const string Name = "Sky";

    public static SkyView Build(Scene s, WorldBuilder.Result world, CoachRig[] rigs, params SceneObject[] cameras)
    {
        var sky = s.Create(Name).Attach<SkyView>();
        var mats = world.Materials;
        sky.LampGlow = mats.Glow;
        sky.Windows = mats.Facade;
        sky.WetSurfaces = new[] { mats.Asphalt, mats.Pavement };
        sky.NightLights = world.NightLights;
        sky.Cameras = cameras.Select(c => c.Transform).ToArray();
        sky.Vehicles = rigs.Select(r => r.Vehicle).ToArray();

        var rain = WeatherArt.Rain(900, 36f, sky.RainLayerHeight, s.Runtime.App.Seed);
        sky.RainMaterial = new Material("Rain", new Color(0.8f, 0.85f, 0.9f, 0f)) { Unlit = true, Transparent = true };
        sky.RainLayers = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var layer = s.Create("RainLayer" + i, sky.Object);
            var r = layer.Attach<MeshVisual>();
            r.Mesh = rain;
            r.Material = sky.RainMaterial;
            layer.IsActive = false;
            sky.RainLayers[i] = layer;
        }
        foreach (var rig in rigs) rig.Lights.Sky = sky;
        return sky;
    }
}
