using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// A collider's shape inside the Jitter2 world, placed in its body's frame. It carries its
/// collider so that tree queries, ray casts and contacts lead straight back to the component.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = owner;
    }

    public Collider Collider { get; }
}
