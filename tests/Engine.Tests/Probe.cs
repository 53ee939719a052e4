/*
 * Lets tests observe and steer a behaviour's life: each callback raises its counter, then adds an
 * entry such as "Name.frame" to the journal, and creation, frames and physics steps finally run a
 * hook if one is set.
 */
namespace Coachline.Engine.Tests;

/// <summary>A behaviour that counts its callbacks, writes them to a shared journal and runs hooks.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Give several probes the same list to see their callbacks in one order.
    /// </summary>
    public List<string> Journal = new();
    public int Creates, Starts, Frames, Steps, Enables, Disables;
    public Action<Probe> OnCreateHook, OnFrameHook, OnStepHook;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public override void OnCreate() { Creates++; Note("create"); OnCreateHook?.Invoke(this); }
    public override void OnStart() { Starts++; Note("start"); }
    public override void OnFrame() { Frames++; Note("frame"); OnFrameHook?.Invoke(this); }
    public override void OnPhysicsStep() { Steps++; Note("step"); OnStepHook?.Invoke(this); }
    public override void OnEnabled() { Enables++; Note("enabled"); }
    public override void OnDisabled() { Disables++; Note("disabled"); }
}
