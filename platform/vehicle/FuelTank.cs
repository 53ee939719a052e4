namespace Coachline.Vehicle;

/// <summary>Fuel in litres; consumption is applied by the vehicle each physics step.</summary>
public sealed class FuelTank
{
    public float Capacity { get; set; } = 300f;
    public float Level { get; set; } = 300f;
    public void Refill() => Level = Capacity;
}
