namespace Coachline.Engine;

/// <summary>Mono PCM samples (−1..1) made in code, at a sample rate in Hz.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle (the desktop uploads clips once).</summary>
    public object? BackendHandle { get; set; }
}
