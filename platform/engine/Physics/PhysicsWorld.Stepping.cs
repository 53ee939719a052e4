using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

// One physics step: forces in, Jitter2 steps, poses out, then the trigger and contact reports.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (_disposed || (_colliders.Count == 0 && _bodies.Count == 0)) return;
        var stats = Scene.Runtime.Stats;
        if (!stats.TimePhysics)
        {
            StepUntimed(dt);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        StepUntimed(dt);
        stats.PhysicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void StepUntimed(float dt)
    {
        // A ray cast earlier in this step has already looked at every collider; bodies are looked at
        // again because behaviours may have moved them since.
        Sync(_transformsChecked ? TransformCheck.BodiesOnly : TransformCheck.All);
        foreach (var rb in _bodies)
        {
            if (rb.Body == null) continue;
            var t = rb.Transform;
            rb.PreviousPosition = t.Position;
            rb.PreviousRotation = t.Rotation;
            if (rb.IsFrozen)
            {
                rb.Body.Velocity = default;
                rb.Body.AngularVelocity = default;
            }
            else
            {
                var f = rb._pendingForce.ToJ();
                var tq = rb._pendingTorque.ToJ();
                rb.Body.AddForce(f, true);
                rb.Body.Torque += tq;
            }
            rb._pendingForce = Vector3.Zero;
            rb._pendingTorque = Vector3.Zero;
        }

        _contacts.BeginStep();
        _world.Step(dt, false);

        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb.IsFrozen) continue;
            var rot = Quaternion.Normalize(rb.Body.Orientation.ToNumerics());
            var pos = rb.Body.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, rot);
            var t = rb.Transform;
            // The body's own colliders keep their place on it: they need not hear of this move.
            _writingBack = rb;
            t.SetPose(pos, rot);
            _writingBack = null;
            rb.SyncedVersion = t.Version;
            rb.RememberVelocity();
        }
        _triggers.Compute();
        _transformsChecked = false;
    }

    internal void DispatchReports()
    {
        if (_disposed) return;
        _triggers.Dispatch();
        _contacts.Dispatch();
    }
}
