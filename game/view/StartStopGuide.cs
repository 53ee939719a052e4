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

    /// <summary>
    /// Metres beyond the coach's nose to the first arrow, and between arrows. Closer set than a
    /// job's route: from a depot the road is a way off, and the first arrows have to be plain
    /// right in front of the coach, two or three in view at a time.
    /// </summary>
    public float FirstArrowAhead = 3f, Spacing = 9f;

    /// <summary>
    /// The arrows' size against a route's; the first few, which the coach itself hides from the
    /// chase view, wide enough to show either side of it.
    /// </summary>
    public float ArrowScale = 1.2f, NearArrowScale = 2.2f;
    public int NearArrows = 2;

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
        // The arrows start at the coach (a depot lot or wherever it stands), join the road's lane and
        // follow it; the leg into the bay is left bare, as on a job's route.
        var road = path.Count >= 4 ? path.GetRange(1, path.Count - 2) : path.GetRange(1, path.Count - 1);
        var lane = WorldLayout.ToLane(road);
        float nose = Fleet.Visual(coach).Design.Length * 0.5f;
        // The arrows begin straight ahead of the nose, then join the road's lane where it first runs
        // ahead of that point: out of a depot bay, a turn onto the road beside it; on a street, the
        // lane the coach is in. The lane behind that point carries no arrows.
        var forward = Flat(from.Forward);
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        var ahead = path[0] + forward * (nose + FirstArrowAhead);
        bool joined = JoinAhead(lane, ahead, forward);
        if (joined) lane.Insert(0, ahead);
        lane.Insert(0, path[0]);
        var built = RouteMarkers.ArrowMesh(lane, "start guide", joined ? nose + FirstArrowAhead : nose, Spacing, ArrowScale, NearArrows, NearArrowScale);
        var mesh = Arrows.Mesh;
        mesh.Vertices = built.Vertices;
        mesh.Normals = built.Normals;
        mesh.Uvs = built.Uvs;
        mesh.Colors = built.Colors;
        mesh.Indices = built.Indices;
        mesh.RecalculateBounds();
        mesh.Version++;
    }

    // Cuts the lane where it first passes a few metres beyond the point (along forward); false, the lane as it was, when it never does.
    private static bool JoinAhead(List<Vector3> lane, Vector3 point, Vector3 forward)
    {
        const float Beyond = 3f;
        for (int i = 0; i < lane.Count; i++)
        {
            float d = Vector3.Dot(lane[i] - point, forward) - Beyond;
            if (d < 0f) continue;
            if (i > 0)
            {
                float before = Vector3.Dot(lane[i - 1] - point, forward) - Beyond;
                var cut = Vector3.Lerp(lane[i - 1], lane[i], before / (before - d));
                lane.RemoveRange(0, i);
                lane.Insert(0, cut);
            }
            return true;
        }
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static void Show(SceneObject o, bool on)
    {
        if (o.IsActive != on) o.IsActive = on;
    }
}
