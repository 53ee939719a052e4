using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// Eases the showroom camera between two views: the turntable centred while the garage is open,
/// and off to the right (clear of the menu column) otherwise. Runs every frame.
/// </summary>
public class ShowroomCamera : Behaviour
{
    /// <summary>Seconds a full move between the two views takes.</summary>
    public const float MoveSeconds = 0.7f;

    public SceneObject GaragePanel;
    public Vector3 MenuPosition;
    public Vector3 MenuTarget;
    public Vector3 GaragePosition;
    public Vector3 GarageTarget;

    private float _blend;

    public override void OnStart()
    {
        _blend = InGarage ? 1 : 0;
        Apply();
    }

    public override void OnFrame()
    {
        float goal = InGarage ? 1 : 0;
        if (_blend == goal) return;
        _blend = MathUtil.MoveTowards(_blend, goal, GameTime.FrameSeconds / MoveSeconds);
        Apply();
    }

    private bool InGarage => GaragePanel != null && GaragePanel.IsActiveInTree;

    private void Apply()
    {
        float t = _blend * _blend * (3 - 2 * _blend);
        Transform.Position = Vector3.Lerp(MenuPosition, GaragePosition, t);
        Transform.LookAt(Vector3.Lerp(MenuTarget, GarageTarget, t));
    }
}
