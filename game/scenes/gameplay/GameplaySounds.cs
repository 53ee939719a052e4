using Coachline.Engine;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>The driving scene's sounds, synthesised at scene build: horn, click, doors, bump and a music loop.</summary>
public static class GameplaySounds
{
    /// <summary>A coach's two-note air horn, about a second.</summary>
    public static SoundClip Horn()
    {
        float len = 0.9f;
        var low = Synth.Tone(311f, len, Synth.Wave.Saw, 0.22f);
        var high = Synth.Tone(392f, len, Synth.Wave.Saw, 0.18f);
        var buzz = Synth.Tone(622f, len, Synth.Wave.Square, 0.05f);
        return Synth.Clip("horn", Synth.Envelope(Synth.Mix(low, high, buzz), 0.02f, 0.1f, 0.85f, 0.12f));
    }

    /// <summary>A short soft tick for buttons.</summary>
    public static SoundClip Click()
    {
        var tick = Synth.Tone(1800f, 0.035f, Synth.Wave.Sine, 0.35f, 900f);
        var body = Synth.Noise(0.035f, 0.12f, 0.5f, seed: 3);
        return Synth.Clip("click", Synth.Envelope(Synth.Mix(tick, body), 0.001f, 0.02f, 0.3f, 0.01f));
    }

    /// <summary>Pneumatic doors: a hiss of air, then the leaves meeting.</summary>
    public static SoundClip Door()
    {
        var hiss = Synth.Envelope(Synth.Noise(0.75f, 0.35f, 0.35f, seed: 5), 0.03f, 0.2f, 0.6f, 0.3f);
        var thunk = Synth.Envelope(Synth.Tone(90f, 0.18f, Synth.Wave.Sine, 0.5f, 55f), 0.003f, 0.08f, 0.2f, 0.08f);
        var gap = new float[(int)(0.62f * Synth.Rate)];
        return Synth.Clip("door", Synth.Mix(hiss, Synth.Concat(gap, thunk)));
    }

    /// <summary>A dull knock for bumps.</summary>
    public static SoundClip Collision()
    {
        var knock = Synth.Envelope(Synth.Tone(70f, 0.3f, Synth.Wave.Sine, 0.6f, 40f), 0.002f, 0.1f, 0.25f, 0.12f);
        var crunch = Synth.Envelope(Synth.Noise(0.22f, 0.3f, 0.6f, seed: 9), 0.001f, 0.06f, 0.2f, 0.1f);
        return Synth.Clip("collision", Synth.Mix(knock, crunch));
    }

    /// <summary>
    /// An easy-going driving tune: sixteen bars at 112 beats a minute over a four-chord loop, with
    /// bass, pads and a light melody; whole bars so it loops without a seam.
    /// </summary>
    public static SoundClip Music()
    {
        // Only an audio device ever reads the tune, so it is made when one first does.
        return new SoundClip("music", MusicSamples(), MakeMusic, Synth.Rate);
    }

    private const float MusicBpm = 112f;
    private const int MusicBars = 16;

    private static int MusicSamples() => (int)(MusicBars * 4 * (60f / MusicBpm) * Synth.Rate);

    private static float[] MakeMusic()
    {
        float beat = 60f / MusicBpm;
        int bars = MusicBars;
        int total = MusicSamples();
        var mix = new float[total];
        // I – V – vi – IV in D major.
        float[][] chords =
        {
            new[] { 146.83f, 185.00f, 220.00f }, new[] { 110.00f, 138.59f, 164.81f },
            new[] { 123.47f, 146.83f, 185.00f }, new[] { 98.00f, 123.47f, 146.83f },
        };
        float[] melody = { 587.33f, 659.26f, 739.99f, 659.26f, 587.33f, 493.88f, 554.37f, 587.33f };
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            int start = (int)(bar * 4 * beat * Synth.Rate);
            foreach (var f in chord)
                Add(mix, start, Synth.Envelope(Synth.Tone(f, 4 * beat, Synth.Wave.Triangle, 0.07f), 0.08f, 0.4f, 0.7f, 0.3f));
            for (int b = 0; b < 4; b++)
            {
                int s = start + (int)(b * beat * Synth.Rate);
                Add(mix, s, Synth.Envelope(Synth.Tone(chord[0] / 2, beat * 0.9f, Synth.Wave.Saw, 0.10f), 0.005f, 0.15f, 0.5f, 0.1f));
                Add(mix, s, Synth.Envelope(Synth.Noise(0.05f, 0.05f, 0.2f, seed: 17 + b), 0.001f, 0.03f, 0.1f, 0.02f));
            }
            if (bar % 2 == 1 || bar >= 8)
                for (int n = 0; n < 4; n++)
                {
                    float f = melody[(bar * 3 + n) % melody.Length];
                    int s = start + (int)(n * beat * Synth.Rate);
                    Add(mix, s, Synth.Envelope(Synth.Tone(f, beat * 0.8f, Synth.Wave.Sine, 0.06f), 0.01f, 0.2f, 0.5f, 0.15f));
                }
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    private static void Add(float[] into, int at, float[] part)
    {
        for (int i = 0; i < part.Length && at + i < into.Length; i++) into[at + i] += part[i];
    }
}
