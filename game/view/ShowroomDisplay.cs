using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.View;

/// <summary>
/// Keeps the turntable from standing empty: while no garage model is shown, it shows a display
/// copy of the coach stored as the one to drive. The garage models themselves are left to the
/// menu controller. Runs every frame.
/// </summary>
public class ShowroomDisplay : Behaviour
{
    public SceneObject[] GarageCoaches;
    public SceneObject[] Displays;

    public override void OnFrame()
    {
        if (Displays == null || Displays.Length == 0) return;
        bool garageShowing = false;
        if (GarageCoaches != null)
            foreach (var c in GarageCoaches)
                if (c != null && c.IsActive) { garageShowing = true; break; }
        int chosen = Math.Clamp(Prefs.GetInt(PrefKeys.BikeNumber), 0, Displays.Length - 1);
        for (int i = 0; i < Displays.Length; i++) Displays[i]?.IsActive = !garageShowing && i == chosen;
    }
}
