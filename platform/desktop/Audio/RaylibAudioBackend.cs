using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Audio;

/// <summary>
/// Plays the audio model through raylib's device: each source gets its own voice (a sound alias,
/// or a music stream when it loops, so loops are seamless), one-shots overlap from a small pool
/// per clip, volume is the source's times the listener's, pitch follows the source every frame,
/// and every sound of a source that is destroyed or deactivated stops. Without an output device
/// the game runs silently. Main thread, at the end of each frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class SourceVoice
    {
        public SoundSource Source = null!; // set when the voice is made
        public ClipVoices? Clip;
        public bool Looping;
        public Sound Sound;
        public Music Music;
        public bool Playing;
        public bool HasVoice;
    }

    private readonly Dictionary<SoundClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, SourceVoice> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<SourceVoice> _playing = new();
    private readonly List<ClipVoices> _clipList = new();
    private readonly bool _ownsDevice;
    private float _listener = -1f;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        bool ready = false;
        try
        {
            if (Raylib.IsAudioDeviceReady()) ready = true;
            else
            {
                // Without a sound card the sound system prints dozens of lines of its search for
                // one; they are held back and shown only when a device did open after all, so the
                // game's one line below is what a machine without sound shows.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                string native = NativeErrorOutput.Capture(() =>
                {
                    Raylib.InitAudioDevice();
                    ready = Raylib.IsAudioDeviceReady();
                });
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                _ownsDevice = true;
                if (ready && native.Length > 0) Console.Error.Write(native);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        Ready = ready;
        if (!Ready) Log.Line("Audio: no output device, running silently");
    }

    /// <summary>False when there is no output device; then every request is ignored.</summary>
    public bool Ready { get; }

    public int ClipCount => _clips.Count;

    public void Apply(IReadOnlyList<AudioEvent> events, float listenerVolume, Runtime runtime)
    {
        if (!Ready || _disposed) return;
        float listener = Math.Clamp(float.IsNaN(listenerVolume) ? 0f : listenerVolume, 0f, 1f);
        if (listener != _listener)
        {
            _listener = listener;
            Raylib.SetMasterVolume(listener);
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case AudioEventKind.Play: if (e.Clip != null) Play(e.Source, e.Clip); break;
                case AudioEventKind.OneShot: if (e.Clip != null) OneShot(e.Source, e.Clip, e.VolumeScale); break;
                case AudioEventKind.Stop: Stop(e.Source); break;
            }
        }
        Update();
    }

    private ClipVoices ClipFor(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        c = new ClipVoices(clip);
        _clips[clip] = c;
        _clipList.Add(c);
        return c;
    }

    private void Play(SoundSource source, SoundClip clip)
    {
        if (source == null || clip == null || clip.Samples == null || clip.Samples.Length == 0) return;
        if (!_sources.TryGetValue(source, out var v))
        {
            v = new SourceVoice { Source = source };
            _sources[source] = v;
        }
        var clipVoices = ClipFor(clip);
        bool loop = source.Loop;
        if (v.HasVoice && (v.Clip != clipVoices || v.Looping != loop)) Release(v);
        if (!v.HasVoice)
        {
            v.Clip = clipVoices;
            v.Looping = loop;
            if (loop) v.Music = clipVoices.NewLoop();
            else v.Sound = clipVoices.NewAlias();
            v.HasVoice = true;
        }
        ApplyLevels(v);
        if (loop)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
        if (!v.Playing)
        {
            v.Playing = true;
            _playing.Add(v);
        }
    }

    private void OneShot(SoundSource source, SoundClip clip, float scale)
    {
        if (source == null || clip == null || clip.Samples == null || clip.Samples.Length == 0) return;
        var voice = ClipFor(clip).TakeOneShot();
        voice.Owner = source;
        voice.VolumeScale = Math.Max(0f, scale);
        voice.Active = true;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(source.EffectiveVolume * voice.VolumeScale, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, Pitch(source));
        Raylib.PlaySound(voice.Sound);
    }

    private void Stop(SoundSource source)
    {
        if (source == null || !_sources.TryGetValue(source, out var v) || !v.HasVoice) return;
        if (v.Looping) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    // Once a frame: keep loops fed, follow volume and pitch, drop finished voices, and silence the
    // sounds of sources that have gone (destroyed or inactive objects).
    private void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            bool gone = Gone(v.Source);
            bool still = v.Looping ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
            if (gone && still)
            {
                if (v.Looping) Raylib.StopMusicStream(v.Music);
                else Raylib.StopSound(v.Sound);
                still = false;
            }
            if (!still)
            {
                v.Playing = false;
                _playing[i] = _playing[^1];
                _playing.RemoveAt(_playing.Count - 1);
                // A finished voice is freed; the next Play makes a new one. Keeps sources that
                // come and go (passengers, spawned props) from piling up aliases.
                Release(v);
                _sources.Remove(v.Source);
                continue;
            }
            if (v.Looping) Raylib.UpdateMusicStream(v.Music);
            ApplyLevels(v);
        }
        for (int c = 0; c < _clipList.Count; c++)
        {
            var pool = _clipList[c].OneShots;
            for (int i = 0; i < pool.Count; i++)
            {
                var voice = pool[i];
                if (!voice.Active) continue;
                if (!Raylib.IsSoundPlaying(voice.Sound))
                {
                    voice.Active = false;
                    voice.Owner = null;
                    continue;
                }
                if (Gone(voice.Owner))
                {
                    Raylib.StopSound(voice.Sound);
                    voice.Active = false;
                    voice.Owner = null;
                    continue;
                }
                Raylib.SetSoundVolume(voice.Sound, Math.Clamp(voice.Owner!.EffectiveVolume * voice.VolumeScale, 0f, 1f));
            }
        }
    }

    private static bool Gone(SoundSource? s) => s == null || s.Object == null || s.Object.IsDestroyed || !s.Object.IsActiveInTree;

    private static float Pitch(SoundSource s) => Math.Clamp(float.IsNaN(s.Pitch) ? 1f : s.Pitch, 0.05f, 4f);

    private static void ApplyLevels(SourceVoice v)
    {
        float volume = v.Source.EffectiveVolume;
        float pitch = Pitch(v.Source);
        if (v.Looping)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private static void Release(SourceVoice v)
    {
        if (!v.HasVoice) return;
        if (v.Looping)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.HasVoice = false;
    }

    /// <summary>Stops and frees everything and closes the device if this backend opened it. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Ready) return;
        foreach (var v in _sources.Values) Release(v);
        _sources.Clear();
        _playing.Clear();
        foreach (var c in _clipList) c.Dispose();
        _clipList.Clear();
        _clips.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }
}
