namespace Coachline.Engine;

/// <summary>What a host's sound output does with the frame's audio events. Called on the main thread at frame end.</summary>
public interface IAudioBackend : IDisposable
{
    void Apply(IReadOnlyList<AudioEvent> events, float listenerVolume, Runtime runtime);
}
