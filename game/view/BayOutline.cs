using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.World;

namespace Coachline.Game.View;

/// <summary>
/// The painted outline of a stop bay, which tells the driver how the parking goes: grey while the
/// stop's zone is closed, white while it is open, green while all four wheel markers of the
/// active coach stand inside the bay. Frame step; it changes the outline's own material.
/// </summary>
public sealed class BayOutline : Behaviour
{
    public static readonly Color ClosedColor = new(0.55f, 0.56f, 0.58f);
    public static readonly Color OpenColor = new(0.97f, 0.97f, 0.97f);
    public static readonly Color InsideColor = new(0.2f, 0.9f, 0.3f);

    public BayLayout Bay;

    /// <summary>The stop's zone object: the bay is open while it is active.</summary>
    public SceneObject Zone;

    public Material Outline;
    public CoachFleet Fleet;

    /// <summary>Whether the whole coach stood in the bay at the last frame.</summary>
    public bool CoachInside { get; private set; }

    public override void OnFrame()
    {
        bool open = Zone != null && Zone.IsActiveInTree;
        CoachInside = open && AllMarkersInside();
        var want = !open ? ClosedColor : CoachInside ? InsideColor : OpenColor;
        if (Outline != null && Outline.MainColor != want) Outline.MainColor = want;
    }

    private bool AllMarkersInside()
    {
        if (Fleet == null || Bay == null) return false;
        int i = Fleet.ActiveIndex;
        if (i < 0) return false;
        var markers = Fleet.Markers(i);
        for (int k = 0; k < markers.Length; k++)
            if (!Bay.Contains(markers[k].Position)) return false;
        return markers.Length > 0;
    }
}
