using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// A fuel station: on a trigger zone (tagged "Fuel" by the scene), it refills the tank of a coach
/// standing in it, gradually, while the coach is slow. However many colliders of the coach are
/// inside, it fills once per physics step. Trigger reports and physics steps, main thread.
/// </summary>
public sealed class FuelStation : Behaviour
{
    /// <summary>Share of the tank's capacity filled per second.</summary>
    public float FillSharePerSecond = 0.1f;

    /// <summary>The coach must be slower than this (km/h) to be filled.</summary>
    public float MaxSpeedKmh = 5f;

    private readonly List<VehicleController> _inside = new();

    public override void OnTriggerStay(Collider other)
    {
        var body = other?.OwningBody;
        var vehicle = body?.Object.Get<VehicleController>();
        if (vehicle == null || _inside.Contains(vehicle)) return;
        _inside.Add(vehicle);
    }

    public override void OnPhysicsStep()
    {
        float dt = Object.Scene.Runtime.Clock.FrameSeconds;
        foreach (var v in _inside)
        {
            if (v.Object == null || v.Object.IsDestroyed || !v.IsLive) continue;
            if (v.SpeedKmh >= MaxSpeedKmh) continue;
            v.Fuel.Refill(v.Fuel.Capacity * Math.Max(0f, FillSharePerSecond) * dt);
        }
        _inside.Clear();
    }

    public override void OnDisabled() => _inside.Clear();
}
