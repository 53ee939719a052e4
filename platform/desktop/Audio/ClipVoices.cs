using System.Runtime.InteropServices;
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Audio;

/// <summary>
/// One clip on the audio device: the uploaded sound, a small pool of aliases for overlapping
/// one-shots, and (for looping) a WAV image in native memory that music streams read from.
/// </summary>
internal sealed unsafe class ClipVoices : IDisposable
{
    public const int PoolSize = 6;

    public sealed class Voice
    {
        public Sound Sound;
        public SoundSource? Owner;
        public float VolumeScale;
        public bool Active;
    }

    private byte* _wav;
    private int _wavLength;
    private int _next;

    public ClipVoices(SoundClip clip)
    {
        Clip = clip;
        int n = clip.Samples?.Length ?? 0;
        var wave = new Wave
        {
            SampleCount = (uint)Math.Max(1, n),
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(Math.Max(1, n) * 2)),
        };
        PcmEncoder.Encode(clip.Samples ?? Array.Empty<float>(), new Span<short>(wave.Data, n));
        Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
    }

    public SoundClip Clip { get; }
    public Sound Sound { get; }
    public List<Voice> OneShots { get; } = new(PoolSize);

    /// <summary>A voice for a one-shot: a free one, a new alias while the pool has room, else the oldest.</summary>
    public Voice TakeOneShot()
    {
        for (int i = 0; i < OneShots.Count; i++)
            if (!Raylib.IsSoundPlaying(OneShots[i].Sound)) return OneShots[i];
        if (OneShots.Count < PoolSize)
        {
            var v = new Voice { Sound = Raylib.LoadSoundAlias(Sound) };
            OneShots.Add(v);
            return v;
        }
        var stolen = OneShots[_next];
        _next = (_next + 1) % OneShots.Count;
        Raylib.StopSound(stolen.Sound);
        return stolen;
    }

    /// <summary>A fresh alias for a source's main voice (the caller unloads it).</summary>
    public Sound NewAlias() => Raylib.LoadSoundAlias(Sound);

    /// <summary>A looping music stream over this clip; raylib reads the WAV image while it plays.</summary>
    public Music NewLoop()
    {
        if (_wav == null)
        {
            var bytes = PcmEncoder.Wav(Clip.Samples ?? Array.Empty<float>(), Math.Max(1, Clip.SampleRate));
            _wavLength = bytes.Length;
            _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
        }
        Music m;
        // UTF-8 literals are null-terminated in memory, as raylib expects.
        fixed (byte* ext = ".wav"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _wav, _wavLength);
        m.Looping = true;
        return m;
    }

    public void Dispose()
    {
        foreach (var v in OneShots) Raylib.UnloadSoundAlias(v.Sound);
        OneShots.Clear();
        Raylib.UnloadSound(Sound);
        if (_wav != null)
        {
            NativeMemory.Free(_wav);
            _wav = null;
        }
    }
}
