using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// Tells the driver where to go next and how far it is by road: the destination stop of the job
/// under way, or else the nearest starting stop that is open. Hidden when there is nowhere to go
/// (the job board or the doors are being worked). Frame step; the way is measured a few times a
/// second, and only while the scene is drawn or someone reads it.
/// </summary>
public sealed class StopGuidance : Behaviour
{
    public WorldLayout Layout;
    public CoachFleet Fleet;

    /// <summary>The five starting-stop zones and the five destination zones, by city index.</summary>
    public SceneObject[] StartZones = Array.Empty<SceneObject>();
    public SceneObject[] FinalZones = Array.Empty<SceneObject>();

    public SceneObject Panel;
    public UiText Label;
    public UiText Distance;

    /// <summary>Seconds between two measurements of the way.</summary>
    public float Interval = 0.25f;

    /// <summary>The city of the stop aimed at, or -1; whether it is a destination.</summary>
    public int TargetCity { get; private set; } = -1;
    public bool TargetIsDestination { get; private set; }
    /// <summary>Metres by road from where the coach stood at the last measurement to the stop aimed at.</summary>
    public float TargetMetres
    {
        get
        {
            // Worked out when first asked: a run that draws nothing never needs it.
            if (_metresDue)
            {
                _metresDue = false;
                _metres = Layout.Roads.PathLength(_from, _to, _heading, _arrival);
            }
            return _metres;
        }
    }

    private string[] _startLabels = Array.Empty<string>();
    private string[] _finalLabels = Array.Empty<string>();
    private readonly DistanceTexts _distances = new();
    private float _wait;
    private float _metres;
    private bool _metresDue;
    private Vector3 _from, _heading, _to, _arrival;

    public override void OnCreate()
    {
        if (Layout == null) return;
        int n = Layout.Cities.Count;
        _startLabels = new string[n];
        _finalLabels = new string[n];
        for (int i = 0; i < n; i++)
        {
            _startLabels[i] = "Take a job at " + Layout.Cities[i].ShownName + " stop";
            _finalLabels[i] = "Drive to " + Layout.Cities[i].ShownName + " stop";
        }
    }

    public override void OnFrame()
    {
        _wait -= GameTime.FrameSeconds;
        if (_wait > 0) return;
        _wait = Interval;
        Measure();
        bool show = TargetCity >= 0;
        if (Panel != null && Panel.IsActive != show) Panel.IsActive = show;
        if (!show) return;
        if (Label != null) Label.Text = TargetIsDestination ? _finalLabels[TargetCity] : _startLabels[TargetCity];
        if (Distance == null) return;
        bool inBay = InTargetBay();
        // The distance is for the eyes: with nothing drawn it is worked out only when read (the
        // bay's words still come and go, as a script may wait for them).
        if (inBay || Object.Scene.Runtime.IsDrawn || Distance.Text == InBay) Distance.Text = inBay ? InBay : _distances.For(TargetMetres);
    }

    /// <summary>Shown instead of a distance while the whole coach stands in the bay aimed at.</summary>
    public const string InBay = "In the bay: hold still";

    private bool InTargetBay()
    {
        int i = Fleet.ActiveIndex;
        if (i < 0 || TargetCity < 0) return false;
        var city = Layout.Cities[TargetCity];
        var bay = TargetIsDestination ? city.DestinationStop : city.StartStop;
        var markers = Fleet.Markers(i);
        for (int k = 0; k < markers.Length; k++)
            if (!bay.Contains(markers[k].Position)) return false;
        return markers.Length > 0;
    }

    private void Measure()
    {
        TargetCity = -1;
        if (Layout == null || Fleet == null) return;
        int coachIndex = Fleet.ActiveIndex;
        if (coachIndex < 0) return;
        var coach = Fleet.Coach(coachIndex).Transform;
        var from = coach.Position;
        var heading = coach.Forward;

        for (int c = 0; c < FinalZones.Length; c++)
        {
            if (FinalZones[c] == null || !FinalZones[c].IsActiveInTree) continue;
            var bay = Layout.Cities[c].DestinationStop;
            TargetCity = c;
            TargetIsDestination = true;
            AimAt(from, heading, bay.Centre, bay.Forward);
            return;
        }

        // The nearest open starting stop as the crow flies, then the way there by road.
        float best = float.MaxValue;
        for (int c = 0; c < StartZones.Length; c++)
        {
            if (StartZones[c] == null || !StartZones[c].IsActiveInTree) continue;
            float d = Vector3.DistanceSquared(from, Layout.Cities[c].StartStop.Centre);
            if (d < best) { best = d; TargetCity = c; }
        }
        if (TargetCity < 0) return;
        var start = Layout.Cities[TargetCity].StartStop;
        TargetIsDestination = false;
        AimAt(from, heading, start.Centre, start.Forward);
    }

    private void AimAt(Vector3 from, Vector3 heading, Vector3 to, Vector3 arrival)
    {
        (_from, _heading, _to, _arrival) = (from, heading, to, arrival);
        _metresDue = true;
    }
}
