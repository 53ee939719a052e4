using Coachline.Engine;
using Coachline.Game.World;
using Coachline.Vehicle;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// The point a flock of birds flies after: high above and behind the active coach. The flock
/// (moved by its own follower) shows only over open country, not among the towns' buildings.
/// Runs each frame on the main thread.
/// </summary>
public sealed class BirdLead : Behaviour
{
    public WorldLayout Layout;
    public MeshVisual Flock;
    public Transform FlockTransform;

    /// <summary>How far above and behind the coach the lead flies, metres.</summary>
    public float Height = 22f, Behind = 30f;

    private bool _placed;
    private PlayerVehicle.Watch _active;

    public override void OnFrame()
    {
        var coach = _active.Get();
        if (coach == null || coach.Object == null || coach.Object.IsDestroyed || !coach.Object.IsActiveInTree) return;
        var t = coach.Object.Transform;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        var lead = t.Position - flat * Behind + new Vector3(0, Height, 0);
        Transform.Position = lead;
        bool country = Layout == null || Layout.CityAt(t.Position, 120f) < 0;
        if (Flock != null)
        {
            // Out of town the birds come back in from where they were left; in town they keep away.
            if (!country) _placed = false;
            else if (!_placed && FlockTransform != null)
            {
                FlockTransform.Position = lead - flat * 60f + new Vector3(0, 10f, 0);
                _placed = true;
            }
            if (Flock.Enabled != country) Flock.Enabled = country;
        }
    }
}
