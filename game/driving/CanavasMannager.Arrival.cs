using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

// Arrival at the destination stop, the payout, and the way back to driving.
public partial class CanavasMannager
{
    /// <summary>Pays the job and opens the doors for alighting; the destination zone calls it after storing "DestneyCity".</summary>
    public void ParkingFinalStopFunction()
    {
        int destination = Prefs.GetInt(PrefKeys.DestneyCity);
        if (RouteTable.IsCity(destination) && DestenyCityText != null) DestenyCityText.Text = RouteTable.CityName(destination);

        SetText(PessangerTravelText, "15 KM");
        SetText(PessangerComfertText, Dollars(Prefs.GetInt(PrefKeys.PlayerComfort)));

        // Only whole minutes count: the last minute of the countdown earns the smaller bonus.
        Prefs.SetInt(PrefKeys.TimeBounas, MyStaticMannager.minutes > 0 ? 20 : 10);
        SetText(TimeBonusText, Dollars(Prefs.GetInt(PrefKeys.TimeBounas)));
        SetText(JobMoneyText, Dollars(Prefs.GetInt(PrefKeys.JobMoney)));

        int revenue = Coins.Add(Coins.Add(Prefs.GetInt(PrefKeys.TimeBounas), Prefs.GetInt(PrefKeys.PlayerComfort)), Prefs.GetInt(PrefKeys.JobMoney));
        Prefs.SetInt(PrefKeys.TotalRevenue, revenue);
        SetText(TotalRevneuText, Dollars(Prefs.GetInt(PrefKeys.TotalRevenue)));

        // Paid now, before anyone alights, so leaving the scene from here on keeps the money.
        Prefs.SetInt(PrefKeys.TotalCoins, Coins.Add(Prefs.GetInt(PrefKeys.TotalCoins), Prefs.GetInt(PrefKeys.TotalRevenue)));

        Hide(GamePlayPannel);
        SetPanelFlag(AnimatorFlags.GamePlayPannel, false);
        Show(DoorPannel);
        Show(EndPointDoorOpenBtn);
        EnterDoorView();

        MyStaticMannager.Timmer = false;
        Hide(Timmer);

        for (int city = 0; city < RouteTable.CityCount; city++)
        {
            var routes = RoutesOf(city);
            if (routes == null) continue;
            foreach (var route in routes) route?.IsActive = false;
        }
    }

    /// <summary>Closes the completion panel: back to driving with every starting stop open.</summary>
    public void NextBtnFunction()
    {
        SetPanelFlag(AnimatorFlags.GamePlayPannel, true);
        SetPanelFlag(AnimatorFlags.CompletePannel, false);
        Hide(GameClearPannel);
        Show(GamePlayPannel);
        SetStartingStopsActive(true);
        LeaveDoorView();
        // The seat assigner switched itself off after the last boarding.
        StoredIndex.Bus(MyBusPessangerPos)?.IsActive = true;
        SetDoorFlag(AnimatorFlags.CloseDoor, false);
        SetDoorFlag(AnimatorFlags.OpenDoor, false);
        SetBusFrozen(false);
    }

    private static void SetText(UiText text, string value)
    {
        if (text != null) text.Text = value;
    }
}
