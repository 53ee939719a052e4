using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.World.Sky;

/// <summary>The light of one moment: what the scene's lighting is set to, and how dark it is.</summary>
public struct SkyLook
{
    /// <summary>Direction the light of the sun (or, at night, the moon) travels; normalised.</summary>
    public Vector3 LightDirection;
    public Color SunColor;
    public Color Ambient;
    public Color SkyTop;
    public Color SkyHorizon;
    public Color FogColor;
    /// <summary>Metres where fog starts and where it is full.</summary>
    public float FogStart;
    public float FogEnd;
    /// <summary>The sun's height over the horizon, degrees (negative at night).</summary>
    public float SunElevation;
    /// <summary>0 in full daylight, 1 at full night.</summary>
    public float Darkness;
    /// <summary>0..1: how dark soft shadows are (full in clear sun, faint under cloud and by moonlight).</summary>
    public float ShadowStrength;

    /// <summary>Writes this look into a scene's lighting.</summary>
    public readonly void ApplyTo(SceneLighting l)
    {
        l.SunDirection = LightDirection;
        l.SunColor = SunColor;
        l.Ambient = Ambient;
        l.SkyTop = SkyTop;
        l.SkyHorizon = SkyHorizon;
        l.FogColor = FogColor;
        l.FogStart = FogStart;
        l.FogEnd = FogEnd;
        l.ShadowStrength = ShadowStrength;
    }
}
