using Coachline.Engine;

namespace Coachline.Game.Traffic;

/// <summary>On a vehicle of the traffic: tells the traffic when the coach runs into it.</summary>
public sealed class TrafficVehicleContact : Behaviour
{
    public TrafficSystem Traffic;
    public int Slot;

    public override void OnCollision(Collision collision) => Traffic?.OnVehicleHit(Slot);
}
