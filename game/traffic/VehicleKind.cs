namespace Coachline.Game.Traffic;

/// <summary>The kinds of vehicle on the roads; each has its own size and manner of driving.</summary>
public enum VehicleKind
{
    Car,
    Van,
    Lorry,
    Bus,
}
