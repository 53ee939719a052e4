namespace Coachline.Engine;

/// <summary>
/// Plays clips at its object's place: from the start, as overlapping one-shots, or looping.
/// Volume 0..1, pitch 1 = normal. Main thread; the audio backend picks the changes up at frame end.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }
    /// <summary>Music sources are routed to the music bus (for the host's mixer); all obey the listener volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>True while the main clip plays (looping clips until stopped). Sound runs on real time, whatever the time scale.</summary>
    public bool IsPlaying => _playing && (Loop || Runtime.Current == null || Runtime.Current.Clock.RealTime - _startedAt < (Clip?.Length ?? 0) / Math.Max(0.01f, Pitch));

    private bool _playing;
    private double _startedAt;
    private bool _autoPlayed;

    /// <summary>Plays the clip from its start (restarting it if playing). A source that is disabled or on an inactive object plays nothing.</summary>
    public void Play()
    {
        if (Clip == null || !IsLive) return;
        _playing = true;
        _startedAt = Runtime.Current?.Clock.RealTime ?? 0;
        Runtime.Current?.Audio.Record(new AudioEvent(AudioEventKind.Play, this, Clip));
    }

    /// <summary>Plays a clip once over whatever plays already; several copies may sound at once.</summary>
    public void PlayOverlapping(SoundClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive) return;
        Runtime.Current?.Audio.Record(new AudioEvent(AudioEventKind.OneShot, this, clip, volumeScale));
    }

    /// <summary>Stops the main clip (one-shots play out).</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Runtime.Current?.Audio.Record(new AudioEvent(AudioEventKind.Stop, this, Clip));
    }

    internal override void OnActiveInTreeChanged(bool active)
    {
        if (!active) Stop();
        else if (PlayOnStart && !_autoPlayed) { _autoPlayed = true; Play(); }
    }

    // PlayOnStart is usually set after Attach, so the decision waits for the end of the frame.
    internal override void OnAttached() => Runtime.Current?.Audio.QueueAutoPlay(this);

    internal void AutoPlayIfWanted()
    {
        if (PlayOnStart && !_autoPlayed && Enabled && Object != null && !Object.IsDestroyed && Object.IsActiveInTree) { _autoPlayed = true; Play(); }
    }

    internal override void OnEnabledChangedInternal(bool enabled)
    {
        if (!enabled) Stop();
    }

    internal override void OnDestroyedInternal() => Stop();

    /// <summary>Volume after the enabled flag; the listener volume is applied by the host.</summary>
    public float EffectiveVolume => Enabled && Object != null && Object.IsActiveInTree ? Math.Clamp(Volume, 0f, 1f) : 0f;
}
