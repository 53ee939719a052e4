using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// Switches between the driving camera and the camera at the coach's door, from which the job
/// board and the doors are worked.
/// </summary>
public static class DoorView
{
    /// <summary>Puts the door camera on the anchor (it then rides with the coach) and silences the driving camera.</summary>
    public static void Enter(SceneObject doorCamera, SceneObject anchor, SceneObject mainCamera)
    {
        if (doorCamera != null && anchor != null)
        {
            doorCamera.Transform.Position = anchor.Transform.Position;
            doorCamera.Transform.Rotation = anchor.Transform.Rotation;
            doorCamera.Transform.SetParent(anchor.Transform, keepWorld: true);
        }
        doorCamera?.IsActive = true;
        SetMainCamera(mainCamera, false);
    }

    public static void Leave(SceneObject doorCamera, SceneObject mainCamera)
    {
        doorCamera?.IsActive = false;
        SetMainCamera(mainCamera, true);
    }

    // The listener goes with the camera, so the scene is heard from where it is seen.
    private static void SetMainCamera(SceneObject mainCamera, bool on)
    {
        if (mainCamera == null) return;
        var camera = mainCamera.Get<Camera>();
        if (camera != null) camera.Enabled = on;
        var listener = mainCamera.Get<ListeningPoint>();
        if (listener != null) listener.Enabled = on;
    }
}
