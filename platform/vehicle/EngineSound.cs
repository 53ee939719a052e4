using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The coach's engine sounds, made in code: a looping idle sound on the child object
/// "Engine Sound Idle AudioSource" and a looping running sound whose pitch follows the engine
/// speed. The game may switch the idle object off; it then stays silent. Frame step, main thread.
/// </summary>
public sealed class EngineSound
{
    public const string IdleObjectName = "Engine Sound Idle AudioSource";
    public const string RunningObjectName = "Engine Sound Running";

    public EngineSound(SceneObject coach)
    {
        Idle = Source(coach, IdleObjectName, () => IdleClip());
        Running = Source(coach, RunningObjectName, () => RunningClip());
    }

    public SoundSource Idle { get; }
    public SoundSource Running { get; }

    private static SoundSource Source(SceneObject coach, string name, Func<SoundClip> clip)
    {
        var o = coach.FindChild(name) ?? coach.Scene.Create(name, coach);
        var s = o.Get<SoundSource>() ?? o.Attach<SoundSource>();
        s.Clip ??= clip();
        s.Loop = true;
        return s;
    }

    /// <summary>Pitch and volume for the engine's state; both sources stop while the engine is off.</summary>
    public void Update(bool running, float rpm, float throttle, VehicleSetup setup)
    {
        float speed = Math.Clamp((rpm - setup.IdleRpm) / (setup.RedLineRpm - setup.IdleRpm), 0f, 1f);
        Drive(Idle, running, 1f, 0.55f * (1f - speed));
        Drive(Running, running, 0.7f + 1.1f * speed, 0.15f + 0.35f * speed + 0.25f * Math.Clamp(throttle, 0f, 1f));
    }

    private static void Drive(SoundSource s, bool running, float pitch, float volume)
    {
        if (s == null || s.Object == null || s.Object.IsDestroyed) return;
        s.Pitch = pitch;
        s.Volume = volume;
        bool audible = running && s.Object.IsActiveInTree && s.Enabled;
        if (audible && !s.IsPlaying) s.Play();
        else if (!audible && s.IsPlaying) s.Stop();
    }

    // A diesel's beat: a low saw with its firing pulses and some rumble; whole cycles so it loops.
    private static SoundClip IdleClip()
    {
        var body = Synth.Tone(32f, 1f, Synth.Wave.Saw, 0.35f);
        var beat = Synth.Tone(64f, 1f, Synth.Wave.Square, 0.12f);
        var rumble = Synth.Noise(1f, 0.18f, 0.93f, seed: 7);
        return Synth.Clip("engine-idle", Synth.Mix(body, beat, rumble));
    }

    private static SoundClip RunningClip()
    {
        var body = Synth.Tone(55f, 1f, Synth.Wave.Saw, 0.3f);
        var harmonic = Synth.Tone(110f, 1f, Synth.Wave.Triangle, 0.15f);
        var whine = Synth.Tone(220f, 1f, Synth.Wave.Sine, 0.05f);
        var rumble = Synth.Noise(1f, 0.15f, 0.9f, seed: 11);
        return Synth.Clip("engine-running", Synth.Mix(body, harmonic, whine, rumble));
    }
}
