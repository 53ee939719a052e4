using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Coachline.Engine;

/// <summary>
/// A component with game-loop callbacks. All callbacks run on the main thread in the loop order:
/// physics steps (OnPhysicsStep, then trigger and collision reports), OnStart, OnFrame, due
/// delayed calls, routines.
/// </summary>
// Delayed calls find their method by name, and tools read a behaviour's public state, so a
// trimmed release keeps those members on every behaviour type.
[DynamicallyAccessedMembers(BehaviourMembers)]
public abstract class Behaviour : Component
{
    internal const DynamicallyAccessedMemberTypes BehaviourMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicFields;

    internal bool Created;
    internal bool Started;
    internal bool InStartQueue;

    /// <summary>Set-up: the object is created active, or activated for the first time.</summary>
    public virtual void OnCreate() { }

    /// <summary>Once, before the first frame step in which the behaviour is active and enabled.</summary>
    public virtual void OnStart() { }

    /// <summary>Every frame while active and enabled. Clock.FrameSeconds is the frame's game time.</summary>
    public virtual void OnFrame() { }

    /// <summary>Every fixed physics step (0.02 s of game time) while active and enabled.</summary>
    public virtual void OnPhysicsStep() { }

    /// <summary>Every physics step, once per overlapping (trigger, collider) pair this object takes part in.</summary>
    public virtual void OnTriggerStay(Collider other) { }

    /// <summary>The pair stopped overlapping (not called when an object is deactivated).</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Two solid colliders began to touch.</summary>
    public virtual void OnCollision(Collision collision) { }

    /// <summary>The behaviour became active and enabled (after OnCreate the first time).</summary>
    public virtual void OnEnabled() { }

    /// <summary>The behaviour stopped being active and enabled (its object hidden or destroyed, or it was disabled).</summary>
    public virtual void OnDisabled() { }

    /// <summary>Runs the named public or private method of this behaviour after the given seconds of scaled game time.</summary>
    public void Invoke(string methodName, float seconds) => Object.Scene.Scheduler.Invoke(this, methodName, seconds);

    public void CancelInvoke(string? methodName = null) => Object.Scene.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Object.Scene.Scheduler.IsInvoking(this, methodName);

    /// <summary>
    /// Starts a step-wise routine. The first step runs at once; `yield return null` waits one frame,
    /// `yield return new WaitSeconds(s)` waits s seconds of scaled game time, and yielding another
    /// routine or IEnumerator waits for it to finish.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Object.Scene.Scheduler.StartRoutine(this, steps);

    public void StopRoutine(Routine r) => Object.Scene.Scheduler.StopRoutine(r);

    public void StopAllRoutines() => Object.Scene.Scheduler.StopAll(this);

    /// <summary>Destroys an object with its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => obj?.Scene?.Destroy(obj);

    /// <summary>Removes a component (a behaviour, a collider...) from its object at the end of the frame.</summary>
    public static void Destroy(Component component) => component?.Object?.Scene?.DestroyComponent(component);

    /// <summary>Finds an active object by name in the current scene, then among the objects that survive loads (null if none).</summary>
    public static SceneObject? Find(string name) => Runtime.Current?.Find(name);
}
