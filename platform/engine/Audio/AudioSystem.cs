namespace Coachline.Engine;

/// <summary>
/// The audio model: the global listener volume and the frame's play/stop requests, handed to the
/// host's backend at the end of each frame. Headless runs keep a history for tests.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioEvent> _frame = new();
    private readonly List<AudioEvent> _history = new();

    /// <summary>Scales every sound of the application, 0..1 (NaN counts as 0); kept across scene loads. Main thread.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float _listenerVolume = 1f;

    public IAudioBackend? Backend { get; set; }

    /// <summary>Whether to keep every event (tests); off for long runs.</summary>
    public bool KeepHistory { get; set; } = true;

    public IReadOnlyList<AudioEvent> History => _history;
    public void ClearHistory() => _history.Clear();

    internal void Record(AudioEvent e)
    {
        _frame.Add(e);
        if (KeepHistory)
        {
            if (_history.Count > 10000) _history.RemoveRange(0, 5000);
            _history.Add(e);
        }
    }

    private readonly List<SoundSource> _autoPlay = new();

    internal void QueueAutoPlay(SoundSource s) => _autoPlay.Add(s);

    internal void EndFrame(Runtime rt)
    {
        if (_autoPlay.Count > 0)
        {
            for (int i = 0; i < _autoPlay.Count; i++) _autoPlay[i].AutoPlayIfWanted();
            _autoPlay.Clear();
        }
        Backend?.Apply(_frame, ListenerVolume, rt);
        _frame.Clear();
    }

    public void Dispose() => Backend?.Dispose();
}
