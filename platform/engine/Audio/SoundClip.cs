namespace Coachline.Engine;

/// <summary>
/// Mono PCM samples (−1..1) made in code, at a sample rate in Hz. A long clip may be made on the
/// first read of its samples (only an audio device reads them), its length known beforehand.
/// </summary>
public sealed class SoundClip
{
    private readonly Lazy<float[]> _samples;
    private readonly int _sampleCount;

    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        _sampleCount = samples?.Length ?? 0;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of sampleCount samples that `make` synthesises when they are first read (any thread).</summary>
    public SoundClip(string name, int sampleCount, Func<float[]> make, int sampleRate = 22050)
    {
        Name = name;
        _sampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount) Array.Resize(ref s, sampleCount);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public int SampleRate { get; }
    public float Length => _sampleCount / (float)SampleRate;

    /// <summary>Backend handle (the desktop uploads clips once).</summary>
    public object? BackendHandle { get; set; }
}
