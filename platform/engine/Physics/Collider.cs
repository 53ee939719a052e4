using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Coachline.Engine;

/// <summary>
/// A collision shape on a scene object. Solid colliders collide and stop ray casts; triggers only
/// report overlaps and never push anything. A collider belongs to the nearest rigid body on its
/// object or above it; without one it is static and follows its transform when code moves it.
/// Properties are set on the main thread; the physics world picks changes up on its next step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.8f;

    /// <summary>Centre in the object's local space (metres).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (JitterConvert.IsFinite(value)) { _center = value; ShapeChanged(); } }
    }

    /// <summary>A trigger reports overlaps (OnTriggerStay / OnTriggerExit) and takes no contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Coefficient of friction of solid contacts (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set { if (float.IsFinite(value) && value >= 0) { _friction = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body this collider belongs to (nearest on its object or above it), or null for a static collider.</summary>
    public PhysicsBody? OwningBody => Object?.FindUpwards<PhysicsBody>();

    // Book-keeping of the physics world; only PhysicsWorld touches these.
    internal PhysicsWorld? World;
    internal int Id;
    internal int Index = -1;
    internal PhysicsBody? Owner;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int Generation;
    internal bool InDirtyList;
    internal bool InMovedList;
    internal Transform? Watched;
    internal int SyncedVersion;
    internal Transform? SyncedParent;
    internal Vector3 SyncedScale;

    /// <summary>The Jitter2 shape for this collider at the given lossy scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Volume (m³) and inertia per unit mass about the shape's centre in its own axes, for the body's mass properties.</summary>
    internal abstract (float volume, Vector3 inertiaPerMass) MassProperties(Vector3 scale);

    protected void ShapeChanged() => World?.MarkDirty(this);

    /// <summary>Called by the watched transform when it or one above it changed.</summary>
    internal void TransformMoved() => World?.MarkMoved(this);

    internal override void OnAttached() => Object?.Scene?.Physics.Register(this);
    internal override void OnDetachedFromScene(Scene scene) => scene.Physics.Unregister(this);
    internal override void OnDestroyedInternal() => World?.Unregister(this);

    internal override void OnActiveInTreeChanged(bool active)
    {
        if (!active) Generation++;
        World?.MarkDirty(this);
    }

    internal override void OnEnabledChangedInternal(bool enabled)
    {
        if (!enabled) Generation++;
        World?.MarkDirty(this);
    }

    internal static float Positive(float v, float min = 1e-3f) => float.IsFinite(v) ? Math.Max(MathF.Abs(v), min) : min;
}
