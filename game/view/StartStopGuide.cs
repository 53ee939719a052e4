using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// Shows the way to the starting stop that the guidance strip names while no job is under way:
/// arrows on the road from the coach to the stop and a beacon over its bay, like a job's route.
/// The way is planned again when the stop aimed at changes or the coach has left the planned way
/// behind. Frame step, main thread.
/// </summary>
public sealed class StartStopGuide : Behaviour
{
    public StopGuidance Guidance;
    public WorldLayout Layout;
    public CoachFleet Fleet;

    /// <summary>The object that draws the arrows (its mesh is rebuilt in place) and the beacon over the bay.</summary>
    public MeshVisual Arrows;
    public SceneObject Beacon;

    /// <summary>The coach this far (metres) from where the way was planned from plans it again.</summary>
    public float ReplanMetres = 25f;

    /// <summary>Seconds between two checks whether to plan again.</summary>
    public float Interval = 1f;

    private int _city = -1;
    private Vector3 _plannedFrom;
    private float _wait;

    /// <summary>The city of the stop the arrows lead to, or -1 while none are shown.</summary>
    public int GuidedCity => _city;

    public override void OnFrame()
    {
        int coach = Fleet.ActiveIndex;
        bool show = coach >= 0 && Guidance.Panel.IsActive && Guidance.TargetCity >= 0 && !Guidance.TargetIsDestination;
        Show(Arrows.Object, show);
        Show(Beacon, show);
        if (!show)
        {
            _city = -1;
            return;
        }
        var from = Fleet.Coach(coach).Transform;
        _wait -= GameTime.FrameSeconds;
        bool moved = _wait <= 0f && Vector3.Distance(from.Position, _plannedFrom) > ReplanMetres;
        if (Guidance.TargetCity == _city && !moved) return;
        _wait = Interval;
        _city = Guidance.TargetCity;
        _plannedFrom = from.Position;
        var bay = Layout.Cities[_city].StartStop;
        Beacon.Transform.Position = bay.Centre;
        var path = Layout.FindPath(from.Position, bay.Centre, from.Forward, bay.Forward);
        // As on a job's route, the arrows follow the road; the legs joining it to the coach and the bay are left bare.
        var road = path.Count >= 4 ? path.GetRange(1, path.Count - 2) : path;
        var built = RouteMarkers.ArrowMesh(WorldLayout.ToLane(road), "start guide");
        var mesh = Arrows.Mesh;
        mesh.Vertices = built.Vertices;
        mesh.Normals = built.Normals;
        mesh.Uvs = built.Uvs;
        mesh.Colors = built.Colors;
        mesh.Indices = built.Indices;
        mesh.RecalculateBounds();
        mesh.Version++;
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.IsActive != on) o.IsActive = on;
    }
}
