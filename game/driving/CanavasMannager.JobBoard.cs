using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

// The job board: opened by a starting stop, closed only by choosing a job.
public partial class CanavasMannager
{
    /// <summary>Opens the job board for the city stored under "City"; the stop zones call it after storing the city.</summary>
    public void ParkingStartingStopFunction()
    {
        int city = Prefs.GetInt(PrefKeys.City);
        // A city without jobs (the unnamed stops 5 to 7) leaves the board as it was last filled.
        if (RouteTable.IsCity(city))
        {
            string from = RouteTable.CityName(city);
            FillColumn(JobFromCityText, _ => from);
            FillColumn(JobToCityText, r => RouteTable.Get(city, r).DestinationName);
            FillColumn(JobDistanceText, r => RouteTable.Get(city, r).Distance);
            FillColumn(JobTimeText, r => RouteTable.Get(city, r).Time);
            FillColumn(JobDollerText, r => RouteTable.Get(city, r).PayText);
            if (CityName != null) CityName.Text = from;
            if (lvlbtn != null)
                foreach (var button in lvlbtn)
                {
                    var b = button?.Get<UiButton>();
                    if (b != null) b.Interactable = true;
                }
        }

        Hide(GamePlayPannel);
        EnterDoorView();
        SetPanelFlag(AnimatorFlags.SelectJobPannel, true);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, false);
        Show(AllRoutesPannel);
    }

    /// <summary>Takes job <paramref name="Route"/> (0 to 3) of the stored city and hands over to the doors.</summary>
    public void SelectBtnFunction(int Route)
    {
        int city = Prefs.GetInt(PrefKeys.City);
        if (RouteTable.IsCity(city) && RouteTable.IsRoute(Route))
        {
            var job = RouteTable.Get(city, Route);
            ElementOrNull(RoutesOf(city), Route)?.IsActive = true;
            FinalStopOf(job.Destination)?.IsActive = true;
            Prefs.SetInt(PrefKeys.JobMoney, job.Pay);
            MyStaticMannager.minutes = job.Minutes;
        }

        SetPanelFlag(AnimatorFlags.SelectJobPannel, false);
        Hide(AllRoutesPannel);
        Show(DoorPannel);
        Show(StartingDoorOpenBtn);
        // No board may open again until this job is finished.
        SetStartingStopsActive(false);
    }

    private static void FillColumn(UiText[] column, Func<int, string> textOfRoute)
    {
        if (column == null) return;
        for (int r = 0; r < column.Length && r < RouteTable.RoutesPerCity; r++)
            if (column[r] != null) column[r].Text = textOfRoute(r);
    }
}
