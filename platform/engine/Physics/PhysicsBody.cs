using System.Numerics;
using Jitter2.Dynamics;

namespace Coachline.Engine;

/// <summary>
/// A body moved by the physics world: the colliders on its object and below it (down to the next
/// rigid body) form its shape. Frozen (kinematic) bodies keep their place, take no forces and
/// still report triggers. Moving the transform from code teleports the body. Forces added during
/// a physics step (OnPhysicsStep, main thread) act over that step; newtons, metres, seconds.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _kinematic;
    private float _linearDamping = 0.02f;
    private float _angularDamping = 0.05f;

    /// <summary>Mass in kilograms; non-positive or non-finite values are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            _mass = value;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>Centre of mass in the object's local space (metres); the body turns about it.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            _centerOfMass = value;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>Velocity of the centre of mass in world space (m/s); zero while frozen.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _kinematic ? Vector3.Zero : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value) || _kinematic) return;
            _velocity = value;
            if (Body != null) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in world space (radians per second about each axis); zero while frozen.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _kinematic ? Vector3.Zero : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value) || _kinematic) return;
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Frozen: the body keeps its place, takes no forces and still reports triggers. Releasing it starts from rest.</summary>
    public bool IsFrozen
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _pendingForce = Vector3.Zero;
            _pendingTorque = Vector3.Zero;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = default;
                Body.AngularVelocity = default;
            }
        }
    }

    /// <summary>Fraction of linear velocity lost per second (0 none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { if (float.IsFinite(value) && value >= 0) { _linearDamping = value; ApplyDamping(); } }
    }

    /// <summary>Fraction of angular velocity lost per second (0 none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { if (float.IsFinite(value) && value >= 0) { _angularDamping = value; ApplyDamping(); } }
    }

    /// <summary>The object's world position before the last physics step (for drawing between steps).</summary>
    public Vector3 PreviousPosition { get; internal set; }

    /// <summary>The object's world rotation before the last physics step.</summary>
    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>World position of the centre of mass (metres), from the current transform.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>Velocity of a world point fixed to the body (m/s).</summary>
    public Vector3 VelocityAt(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Position between the last two physics poses; alpha 0 is the previous step, 1 the latest (Clock.PhysicsAlpha).</summary>
    public Vector3 InterpolatedPosition(float alpha) => Vector3.Lerp(PreviousPosition, Transform.Position, Math.Clamp(alpha, 0f, 1f));

    /// <summary>Rotation between the last two physics poses (see InterpolatedPosition).</summary>
    public Quaternion InterpolatedRotation(float alpha) => Quaternion.Slerp(PreviousRotation, Transform.Rotation, Math.Clamp(alpha, 0f, 1f));

    /// <summary>Adds a force (newtons, world space) through the centre of mass for the coming step.</summary>
    public void AddForce(Vector3 force)
    {
        if (_kinematic || !JitterConvert.IsFinite(force)) return;
        _pendingForce += force;
    }

    /// <summary>Adds a force (newtons, world space) at a world point for the coming step; off-centre forces also turn the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (_kinematic || !JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(worldPoint)) return;
        _pendingForce += force;
        _pendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a torque (newton metres, world space) for the coming step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_kinematic || !JitterConvert.IsFinite(torque)) return;
        _pendingTorque += torque;
    }

    // Book-keeping of the physics world.
    internal PhysicsWorld? World;
    internal int Index = -1;
    internal RigidBody? Body;
    internal readonly List<Collider> Attached = new();
    internal readonly List<ColliderShape> Shapes = new();
    internal bool InDirtyList;
    internal bool MassDirty;
    internal int SyncedVersion;
    internal Vector3 _pendingForce;
    internal Vector3 _pendingTorque;
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void RememberVelocity()
    {
        if (Body == null) return;
        _velocity = Body.Velocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity.ToNumerics();
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        // Jitter2 multiplies velocities once per world step by (1 - factor).
        float lin = 1f - MathF.Exp(-_linearDamping * Clock.FixedStep);
        float ang = 1f - MathF.Exp(-_angularDamping * Clock.FixedStep);
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal override void OnAttached() => Object?.Scene?.Physics.Register(this);
    internal override void OnDetachedFromScene(Scene scene) => scene.Physics.Unregister(this);
    internal override void OnDestroyedInternal() => World?.Unregister(this);
    internal override void OnActiveInTreeChanged(bool active) => World?.MarkBodyDirty(this, ownersChanged: true);
}
