using System.Numerics;

namespace Coachline.Game.World;

/// <summary>
/// One city: its index and names, its centre, its street grid, and the places of its stops,
/// fuel station, depot and name boards. Positions in metres on the ground (y = 0).
/// </summary>
public sealed class CityLayout
{
    public int Index { get; init; }

    /// <summary>Internal stem that names the city's objects ("Swat" …).</summary>
    public string Stem { get; init; }

    /// <summary>The name the player sees ("London" …).</summary>
    public string ShownName { get; init; }

    public Vector3 Centre { get; init; }

    /// <summary>Street spacing of the grid and the number of streets each way.</summary>
    public float BlockSize { get; init; }
    public int Streets { get; init; }

    /// <summary>Half the width of the street grid, from the centre to the outer streets.</summary>
    public float HalfExtent => BlockSize * (Streets - 1) / 2f;

    /// <summary>Where jobs start: the bay with the shelter and the waiting passengers.</summary>
    public BayLayout StartStop { get; init; }

    /// <summary>Where jobs from the other cities end.</summary>
    public BayLayout DestinationStop { get; init; }

    /// <summary>The lane under the fuel station's canopy.</summary>
    public BayLayout FuelStation { get; init; }

    /// <summary>Five waiting places beside the starting stop, facing the bay.</summary>
    public IReadOnlyList<Vector3> WaitingPlaces { get; init; }

    /// <summary>Heading (degrees) the waiting passengers face.</summary>
    public float WaitingHeading { get; init; }

    /// <summary>The depot yard's start place, or null for a city without a depot.</summary>
    public DepotStart Depot { get; init; }

    /// <summary>The depot's yard beside the western street (x across towards the street), or null.</summary>
    public BayLayout DepotYard { get; init; }

    public IReadOnlyList<CitySign> Signs { get; init; }

    /// <summary>Grid corner of street column i and row j (0 … Streets-1), west to east, north to south.</summary>
    public Vector3 GridPoint(int i, int j) =>
        Centre + new Vector3(-HalfExtent + i * BlockSize, 0, -HalfExtent + j * BlockSize);
}
