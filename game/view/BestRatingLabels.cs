using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.State;
using Coachline.Game.Traffic;

namespace Coachline.Game.View;

/// <summary>
/// Under each destination on the job board, the best driving rating kept for that route (from
/// keys of our own; nothing when the route was never driven). Refreshed while the board shows,
/// each time it opens. Main thread.
/// </summary>
public sealed class BestRatingLabels : Behaviour
{
    public UiText[] Labels;

    private int _lastFrame = -10;

    public override void OnFrame()
    {
        if (Labels == null) return;
        // Once each time the board opens: the frame before, it was not showing.
        int frame = GameTime.FrameCount;
        bool opened = frame != _lastFrame + 1;
        _lastFrame = frame;
        if (!opened) return;
        int city = Prefs.GetInt(PrefKeys.City);
        for (int r = 0; r < Labels.Length && r < RouteTable.RoutesPerCity; r++)
        {
            int best = city >= 0 && city < RouteTable.CityCount ? Prefs.GetInt(DrivingRecord.BestKey(city, RouteTable.Get(city, r).Destination)) : 0;
            Labels[r].Text = best > 0 ? $"best drive {best}/5 stars" : "";
        }
    }
}
