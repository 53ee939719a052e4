namespace Coachline.Engine;

/// <summary>The global listener volume for game code (main thread).</summary>
public static class AudioVolume
{
    public static float Listener
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }
}
