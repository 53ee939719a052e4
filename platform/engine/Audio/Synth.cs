namespace Coachline.Engine;

/// <summary>A small synthesiser for the game's sounds: tones, noise bursts, envelopes and mixes.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public enum Wave { Sine, Square, Saw, Triangle }

    /// <summary>A tone of the given frequency (Hz) and duration (s), optionally sliding to endFrequency.</summary>
    public static float[] Tone(float frequency, float seconds, Wave wave = Wave.Sine, float amplitude = 0.5f, float endFrequency = -1)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        double phase = 0;
        if (endFrequency < 0) endFrequency = frequency;
        for (int i = 0; i < n; i++)
        {
            double f = frequency + (endFrequency - frequency) * i / n;
            phase += f / Rate;
            double p = phase - Math.Floor(phase);
            double v = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Square => p < 0.5 ? 1 : -1,
                Wave.Saw => 2 * p - 1,
                _ => 1 - 4 * Math.Abs(p - 0.5),
            };
            s[i] = (float)(v * amplitude);
        }
        return s;
    }

    /// <summary>White noise, optionally low-passed (0 = none, towards 1 = darker).</summary>
    public static float[] Noise(float seconds, float amplitude = 0.5f, float lowPass = 0f, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        var rng = new Random(seed);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y = y * lowPass + x * (1 - lowPass);
            s[i] = y * amplitude;
        }
        return s;
    }

    /// <summary>Attack, decay to sustain level, release at the end (seconds), applied in place.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release)
    {
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float end = (n - i) / (float)Rate;
            float g = t < attack ? t / Math.Max(attack, 1e-4f)
                : t < attack + decay ? 1 - (1 - sustain) * (t - attack) / Math.Max(decay, 1e-4f)
                : sustain;
            if (end < release) g *= end / Math.Max(release, 1e-4f);
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Sums several sample arrays (longest length), clipped to −1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = parts.Max(p => p.Length);
        var s = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>Joins sample arrays one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, o, p.Length); o += p.Length; }
        return s;
    }

    public static SoundClip Clip(string name, float[] samples) => new(name, samples, Rate);
}
