/*
 * Turns a city index into that city's scene objects, so boarding, alighting and arrival share one
 * code path. An index outside 0 to 4, or an unset field, gives null, which callers must test for.
 * The switches must agree on city order, since callers combine their results for one index.
 */
using Coachline.Engine;

namespace Coachline.Game.Driving;

// The per-city fields of the controller, reached by city index (the order of RouteTable).
public partial class CanavasMannager
{
    private SceneObject[] RoutesOf(int city) => city switch
    {
        0 => SwatRoutes,
        1 => PeshawarRoutes,
        2 => LahoreRoutes,
        3 => MurreeRoutes,
        4 => IslamabadRoutes,
        _ => null,
    };

    private SceneObject StartingStopOf(int city) => city switch
    {
        0 => SwatParkingStartingStop,
        1 => PeshawarParkingStartingStop,
        2 => LahoreParkingStartingStop,
        3 => MurreeParkingStartingStop,
        4 => IslamabadParkingStartingStop,
        _ => null,
    };

    private SceneObject FinalStopOf(int city) => city switch
    {
        0 => SwatParkingFinalStop,
        1 => PeshawarParkingFinalStop,
        2 => LahoreParkingFinalStop,
        3 => MurreeParkingFinalStop,
        4 => IslamabadParkingFinalStop,
        _ => null,
    };

    private SceneObject[] PassengersOf(int city) => city switch
    {
        0 => SwatPessagers,
        1 => PeshwarPessangers,
        2 => LahorePessangers,
        3 => MureePessangers,
        4 => IslamabadPessangers,
        _ => null,
    };

    /// <summary>
    /// Paired by position with PassengersOf: passenger 2 walks back to place 2, so both arrays need
    /// the same order.
    /// </summary>
    private SceneObject[] WaitingPlacesOf(int city) => city switch
    {
        0 => SwatPassangerIntailPos,
        1 => PeshawarPassangerIntailPos,
        2 => LahorePassangerIntailPos,
        3 => MurreePassangerIntailPos,
        4 => IslamabadPassangerIntailPos,
        _ => null,
    };

    private void SetStartingStopsActive(bool active)
    {
        // A city whose stop is null is skipped, because the null-conditional assignment does
        // nothing.
        for (int city = 0; city < RouteTable.CityCount; city++) StartingStopOf(city)?.IsActive = active;
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends.
    /// </summary>
    private static T ElementOrNull<T>(T[] list, int i) where T : class =>
        list != null && (uint)i < (uint)list.Length ? list[i] : null;
}
