using System.Numerics;

namespace Coachline.Engine;

/// <summary>Sun, ambient light, fog and sky of a scene, read by the desktop renderer.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the sunlight travels (normalised).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.90f);
    /// <summary>Fog starts and becomes full at these distances (metres).</summary>
    public float FogStart { get; set; } = 250f;
    public float FogEnd { get; set; } = 900f;
    /// <summary>0..1: how dark the soft shadows under things are (faint under cloud and at night, none at 0).</summary>
    public float ShadowStrength { get; set; } = 1f;
    public Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);
}
