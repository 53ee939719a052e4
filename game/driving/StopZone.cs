using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>
/// A stop zone that fills its bar on every physics step while all four wheel markers of the coach
/// are inside it; a full bar stores the zone's city, hands over to the controller, freezes the
/// coach and switches the zone off. The starting and destination stops differ only in rate, key
/// and hand-over.
/// </summary>
public abstract class StopZone : Behaviour
{
    public bool FrontLeft;
    public bool FrontRight;
    public bool BackLeft;
    public bool BackRight;
    public CanavasMannager MyCanvasMannager;
    public SceneObject MyFinalStopBar;
    public float MyFinalStopValue;
    public int CityNumber;

    /// <summary>Progress added per physics step with all four markers inside.</summary>
    protected abstract float Increment { get; }

    /// <summary>Preference key that receives <see cref="CityNumber"/> on completion.</summary>
    protected abstract string CityKey { get; }

    /// <summary>The controller's operation for this kind of stop; runs after the city is stored.</summary>
    protected abstract void HandOver(CanavasMannager controller);

    private bool AllMarkersInside => FrontLeft && FrontRight && BackLeft && BackRight;

    public override void OnStart()
    {
        ClearMarkers();
        // The bar keeps its visibility: the scene decides whether it shows an empty bar.
        FillBar.SetFill(MyFinalStopBar, 0);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other == null) return;
        switch (other.Object.Tag)
        {
            case DrivingTags.FrontLeft: FrontLeft = true; break;
            case DrivingTags.FrontRight: FrontRight = true; break;
            case DrivingTags.BackLeft: BackLeft = true; break;
            case DrivingTags.BackRight: BackRight = true; break;
        }
    }

    public override void OnPhysicsStep()
    {
        if (!AllMarkersInside) return;

        MyFinalStopValue += Increment;
        FillBar.SetFill(MyFinalStopBar, MyFinalStopValue);
        FillBar.Show(MyFinalStopBar);
        if (MyFinalStopValue < 1f) return;

        FillBar.Hide(MyFinalStopBar);
        MyFinalStopValue = 0;
        Prefs.SetInt(CityKey, CityNumber);
        if (MyCanvasMannager != null) HandOver(MyCanvasMannager);
        ClearMarkers();

        var body = StoredIndex.Bus(MyCanvasMannager?.MyPlayer)?.Get<PhysicsBody>();
        if (body != null) body.IsFrozen = true;

        Object.IsActive = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other == null) return;
        string tag = other.Object.Tag;
        if (tag == DrivingTags.FrontLeft) MarkerLeft(ref FrontLeft);
        if (tag == DrivingTags.FrontRight) MarkerLeft(ref FrontRight);
        if (tag == DrivingTags.BackLeft) MarkerLeft(ref BackLeft);
        if (tag == DrivingTags.BackRight) MarkerLeft(ref BackRight);
    }

    // The bar is drawn before the progress is cleared: the first marker out leaves the bar at the
    // level reached, the next one empties it.
    private void MarkerLeft(ref bool flag)
    {
        flag = false;
        FillBar.SetFill(MyFinalStopBar, MyFinalStopValue);
        MyFinalStopValue = 0;
    }

    private void ClearMarkers()
    {
        FrontLeft = false;
        FrontRight = false;
        BackLeft = false;
        BackRight = false;
    }
}
