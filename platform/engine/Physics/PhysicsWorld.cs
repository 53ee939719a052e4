using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The physics of one scene, stepped on the fixed step by the loop (main thread). Placeholder until
/// the Jitter2 world lands.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }
    internal void DispatchReports() { }

    /// <summary>Nearest solid collider hit by the ray within maxDistance, skipping colliders of `ignore`'s body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody ignore = null, int layerMask = ~0)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}
