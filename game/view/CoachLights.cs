using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// One coach's lamps and wet-weather gear: headlights and tail lamps that come on at dusk (or in
/// rain and fog) and that the player can switch by hand, a pool of light on the road ahead,
/// dials that glow at night, and in rain, drops gathering on the windscreen that the wipers
/// sweep away. Frame step, main thread.
/// </summary>
public sealed class CoachLights : Behaviour
{
    private static readonly Color LampsOff = new(0.5f, 0.5f, 0.5f);
    private static readonly Color DialsOff = new(0.04f, 0.04f, 0.05f);
    private static readonly Color DialsOn = new(0.16f, 0.42f, 0.34f);

    /// <summary>Sweeps of each wiper a second in rain, and the arc it sweeps (degrees).</summary>
    public const float WipesPerSecond = 0.75f, WipeDegrees = 95f;

    public SkyView Sky;

    /// <summary>This coach's own lamp material (head, tail and marker lamps, the board).</summary>
    public Material Lamps;

    /// <summary>The light thrown on the road ahead; shown while the headlights are on in the dark.</summary>
    public SceneObject Beam;

    public Material Dials;
    public Material Windscreen;

    /// <summary>The two wiper blades; each turns about its local Z from its rest pose.</summary>
    public SceneObject[] Wipers = Array.Empty<SceneObject>();
    public Quaternion[] WiperRest = Array.Empty<Quaternion>();

    private bool? _manual;
    private bool _autoBefore;
    private float _wipePhase;
    private float _drops;

    /// <summary>Whether the headlights are on now.</summary>
    public bool HeadlightsOn => _manual ?? Auto;

    private bool Auto => Sky != null && Sky.VehicleLightsOn;

    /// <summary>Switches the headlights by hand; the next dusk or dawn hands them back to the light.</summary>
    public void ToggleHeadlights() => _manual = !HeadlightsOn;

    public override void OnFrame()
    {
        bool auto = Auto;
        if (auto != _autoBefore) _manual = null;
        _autoBefore = auto;
        bool on = HeadlightsOn;
        float dark = Sky?.Look.Darkness ?? 0f;
        if (Lamps != null) Lamps.MainColor = on ? Color.White : LampsOff;
        bool beam = on && dark > 0.25f;
        if (Beam != null && Beam.IsActive != beam) Beam.IsActive = beam;
        if (Dials != null) Dials.MainColor = Color.Lerp(DialsOff, DialsOn, Math.Clamp((dark - 0.2f) * 2f, 0f, 1f));
        Weather(GameTime.FrameSeconds, Sky?.Clock.Weather.Rain ?? 0f);
    }

    private void Weather(float dt, float rain)
    {
        bool raining = rain > 0.05f;
        // The wipers finish their sweep and park when the rain stops.
        if (raining || _wipePhase > 0f) _wipePhase += dt * WipesPerSecond;
        if (!raining && _wipePhase >= 1f) _wipePhase = 0f;
        _wipePhase %= 1f;
        float sweep = MathF.Sin(_wipePhase * MathF.PI);
        for (int i = 0; i < Wipers.Length && i < WiperRest.Length; i++)
            Wipers[i].Transform.LocalRotation = WiperRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sweep * WipeDegrees * MathUtil.Deg2Rad);
        // Drops gather between sweeps and the blade clears them at the top of its arc.
        _drops = Math.Clamp(_drops + dt * rain * 0.9f, 0f, 1f);
        if (sweep > 0.97f) _drops = 0.15f;
        if (!raining) _drops = Math.Max(0f, _drops - dt * 0.2f);
        if (Windscreen != null) Windscreen.MainColor = new Color(0.8f, 0.85f, 0.9f, 0.6f * _drops);
    }
}
