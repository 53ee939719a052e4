namespace Coachline.Engine;

/// <summary>A scene being loaded in the background. Polled on the main thread.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string name, int framesNeeded)
    {
        SceneName = name;
        FramesNeeded = Math.Max(1, framesNeeded);
    }

    public string SceneName { get; }
    internal int FramesNeeded;
    internal int FramesDone;

    /// <summary>0..1; reaches 1 on the frame the scene switches.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }
}
