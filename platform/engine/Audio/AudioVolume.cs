namespace Coachline.Engine;

/// <summary>The global listener volume for game code (main thread).</summary>
public static class AudioVolume
{
    public static float Listener
    {
        get => Runtime.Running.Audio.ListenerVolume;
        set => Runtime.Running.Audio.ListenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }
}
