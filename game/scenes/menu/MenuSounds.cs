using Coachline.Engine;

namespace Coachline.Game.Scenes.Menu;

/// <summary>The menu's click, synthesised at scene build, and its music loop, synthesised when an audio device first reads it.</summary>
public static class MenuSounds
{
    /// <summary>A short soft tick, falling in pitch.</summary>
    public static SoundClip Click()
    {
        var tone = Synth.Envelope(Synth.Tone(1500, 0.06f, Synth.Wave.Sine, 0.45f, endFrequency: 850), 0.002f, 0.05f, 0f, 0.008f);
        var tap = Synth.Envelope(Synth.Noise(0.02f, 0.12f, lowPass: 0.4f, seed: 7), 0.001f, 0.015f, 0f, 0.004f);
        return Synth.Clip("Menu click", Synth.Mix(tone, tap));
    }

    /// <summary>Seconds one chord lasts in the music loop.</summary>
    public const float ChordSeconds = 2f;

    // I - V - vi - IV in C: (bass, three chord tones, the arpeggio's four notes), in Hz.
    private static readonly (float Bass, float[] Pad, float[] Arp)[] Progression =
    {
        (130.81f, new[] { 261.63f, 329.63f, 392.00f }, new[] { 523.25f, 659.25f, 783.99f, 659.25f }),
        (98.00f, new[] { 246.94f, 293.66f, 392.00f }, new[] { 493.88f, 587.33f, 783.99f, 587.33f }),
        (110.00f, new[] { 220.00f, 261.63f, 329.63f }, new[] { 440.00f, 523.25f, 659.25f, 523.25f }),
        (87.31f, new[] { 220.00f, 261.63f, 349.23f }, new[] { 440.00f, 523.25f, 698.46f, 523.25f }),
    };

    /// <summary>A gentle loop of four chords: soft pads, a plucked bass and a quiet arpeggio. Loops without a gap.</summary>
    public static SoundClip Music() => new("Menu music", MusicSamples(), MakeMusic, Synth.Rate);

    // As long as the chords made end to end: each is as long as its longest part.
    private static int MusicSamples()
    {
        int chord = Math.Max(1, (int)(ChordSeconds * Synth.Rate));
        int arpeggio = 8 * Math.Max(1, (int)(ChordSeconds / 8 * Synth.Rate));
        return Progression.Length * Math.Max(chord, arpeggio);
    }

    internal static float[] MakeMusic()
    {
        var bars = new List<float[]>();
        foreach (var (bass, pad, arp) in Progression)
        {
            var parts = new List<float[]>();
            foreach (float f in pad)
                parts.Add(Synth.Envelope(Synth.Tone(f, ChordSeconds, Synth.Wave.Triangle, 0.06f), 0.35f, 0.6f, 0.7f, 0.35f));
            parts.Add(Synth.Envelope(Synth.Tone(bass, ChordSeconds, Synth.Wave.Sine, 0.16f), 0.01f, 1.2f, 0.35f, 0.3f));
            float step = ChordSeconds / 8;
            var notes = new List<float[]>();
            for (int k = 0; k < 8; k++)
                notes.Add(Synth.Envelope(Synth.Tone(arp[k % arp.Length], step, Synth.Wave.Sine, 0.05f), 0.005f, 0.18f, 0.15f, 0.05f));
            parts.Add(Synth.Concat(notes.ToArray()));
            bars.Add(Synth.Mix(parts.ToArray()));
        }
        return Synth.Concat(bars.ToArray());
    }
}
