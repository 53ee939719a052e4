using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// A collider's shape inside the Jitter2 world, placed in its body's frame. It carries its
/// collider so that tree queries, ray casts and contacts lead straight back to the component.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation, RigidBody carrier)
        : base(inner, translation, rotation)
    {
        Collider = owner;
        Carrier = carrier;
    }

    public Collider Collider { get; }

    /// <summary>
    /// The Jitter2 body whose pose places the shape. A moving body's triggers are not added to it
    /// (nothing in Jitter2 looks for them: the trigger tracker works them out from this pose), so
    /// for those this is the body they ride on while their own RigidBody stays null.
    /// </summary>
    public RigidBody Carrier { get; }

    /// <summary>Whether the shape is one of Jitter2's: attached to its body and in the world's tree.</summary>
    public bool InTree => RigidBody != null;
}
