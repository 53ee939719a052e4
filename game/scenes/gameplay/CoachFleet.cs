using Coachline.Engine;
using Coachline.Game.Coaches;
using Coachline.Vehicle;

namespace Coachline.Game.Scenes.Gameplay;

/// <summary>
/// The driving scene's coaches in coach-index order, with each one's wheel markers and vehicle
/// controller, so the HUD, camera and stop feedback can follow whichever coach is active.
/// Built with the scene; read on the main thread.
/// </summary>
public sealed class CoachFleet
{
    private readonly SceneObject[] _coaches;
    private readonly Transform[][] _markers;
    private readonly VehicleController[] _vehicles;
    private readonly CoachVisual[] _visuals;

    public CoachFleet(SceneObject[] coaches, Transform[][] markers, VehicleController[] vehicles, CoachVisual[] visuals)
    {
        _coaches = coaches;
        _markers = markers;
        _vehicles = vehicles;
        _visuals = visuals;
    }

    public int Count => _coaches.Length;
    public SceneObject Coach(int i) => _coaches[i];
    public VehicleController Vehicle(int i) => _vehicles[i];
    public CoachVisual Visual(int i) => _visuals[i];

    /// <summary>The four wheel markers of coach i: FL, FR, BL, BR.</summary>
    public Transform[] Markers(int i) => _markers[i];

    /// <summary>Index of the first active coach, or -1 while none is.</summary>
    public int ActiveIndex
    {
        get
        {
            for (int i = 0; i < _coaches.Length; i++)
                if (_coaches[i] != null && _coaches[i].IsActiveInTree) return i;
            return -1;
        }
    }
}
