namespace Coachline.Game.Driving;

/// <summary>
/// The five cities and the twenty jobs between them, as the job board shows them and as choosing
/// one applies them. The texts are shown only; nothing computes with distances or times, and the
/// rows are deliberately not symmetric between two cities.
/// </summary>
public static class RouteTable
{
    public const int CityCount = 5;
    public const int RoutesPerCity = 4;

    /// <summary>One job: where it goes, what the board shows, what it pays and how long it may take.</summary>
    public readonly record struct Row(int City, int Route, int Destination, string Distance, string Time, int Pay, int Minutes)
    {
        public string DestinationName => CityName(Destination);
        public string PayText => "$" + Pay.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly string[] ShownNames = { "London", "Glasgow", "Chichester", "YorkShire", "Birmingham" };

    // Row index = city * RoutesPerCity + route. Route r of a city goes to the r-th other city in
    // ascending index; the destination is written out anyway so a row reads on its own.
    private static readonly Row[] Rows =
    {
        new(0, 0, 1, "1224km", "12 h 20 m", 500, 4),
        new(0, 1, 2, "1500km", "24 h 35 m", 1200, 7),
        new(0, 2, 3, "1425km", "23 h 20 m", 1000, 8),
        new(0, 3, 4, "1400km", "23 h 00 m", 900, 8),

        new(1, 0, 0, "1224km", "24 h 20 m", 500, 8),
        new(1, 1, 2, "1420km", "23 h 00 m", 980, 8),
        new(1, 2, 3, "1300km", "22 h 20 m", 750, 8),
        new(1, 3, 4, "1340km", "22 h 40 m", 780, 8),

        new(2, 0, 0, "1500km", "24 h 35 m", 1200, 8),
        new(2, 1, 1, "1420km", "24 h 00 m", 980, 8),
        new(2, 2, 3, "1120km", "15 h 50 m", 600, 8),
        new(2, 3, 4, "1180km", "16 h 00 m", 650, 8),

        new(3, 0, 0, "1424km", "23 h 20 m", 1000, 8),
        new(3, 1, 1, "1300km", "22 h 20 m", 750, 8),
        new(3, 2, 2, "1120km", "15 h 50 m", 600, 8),
        new(3, 3, 4, "980km", "10 h 12 m", 350, 8),

        new(4, 0, 0, "1400km", "23 h 00 m", 900, 8),
        new(4, 1, 1, "1340km", "22 h 40 m", 780, 8),
        new(4, 2, 2, "1180km", "16 h 00 m", 650, 8),
        new(4, 3, 3, "980km", "10 h 12 m", 350, 8),
    };

    /// <summary>True for the city indices 0 to 4 that have jobs, passengers and names.</summary>
    public static bool IsCity(int city) => city >= 0 && city < CityCount;

    public static bool IsRoute(int route) => route >= 0 && route < RoutesPerCity;

    /// <summary>The name the player sees for a city; null for an index without a city.</summary>
    public static string CityName(int city) => IsCity(city) ? ShownNames[city] : null;

    /// <summary>The job of a city's route; callers check <see cref="IsCity"/> and <see cref="IsRoute"/> first.</summary>
    public static Row Get(int city, int route)
    {
        if (!IsCity(city)) throw new ArgumentOutOfRangeException(nameof(city));
        if (!IsRoute(route)) throw new ArgumentOutOfRangeException(nameof(route));
        return Rows[city * RoutesPerCity + route];
    }

    /// <summary>All twenty jobs, city by city, route by route.</summary>
    public static IReadOnlyList<Row> All { get; } = Array.AsReadOnly(Rows);
}
