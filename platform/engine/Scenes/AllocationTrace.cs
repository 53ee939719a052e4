namespace Coachline.Engine;

/// <summary>
/// Where a frame's managed allocations on the main thread fall: bytes by phase of the loop (and of
/// a host's drawing), and the first behaviour callback that allocated. For hunting a stray
/// allocation; set on <see cref="Runtime.AllocationTrace"/> (the frame benchmark's
/// <c>--alloc-trace</c>), a runtime without one pays a null check per phase. Recording allocates
/// nothing. Main thread.
/// </summary>
public sealed class AllocationTrace
{
    public enum Phase
    {
        /// <summary>OnStart of new behaviours (before, between and after the physics steps).</summary>
        Starts,
        /// <summary>Work posted from other threads.</summary>
        Posted,
        /// <summary>Input and UI events.</summary>
        Input,
        PhysicsBehaviours,
        PhysicsWorld,
        /// <summary>Trigger and collision reports.</summary>
        Reports,
        FrameBehaviours,
        /// <summary>Delayed calls and routines.</summary>
        Scheduled,
        Destroyed,
        /// <summary>Audio and input at the frame's end.</summary>
        EndOfFrame,
        SceneLoads,
        Prefs,
        /// <summary>A host's 3D drawing.</summary>
        Draw3D,
        /// <summary>A host's UI drawing.</summary>
        DrawUi,
        /// <summary>A host's end of frame (screenshots, buffer swap).</summary>
        Present,
    }

    public const int PhaseCount = (int)Phase.Present + 1;

    private readonly long[] _bytes = new long[PhaseCount];
    private long _last;

    /// <summary>The behaviour whose callback allocated first in this frame, or null.</summary>
    public Type? FirstBehaviour { get; private set; }

    /// <summary>Which callback of it (OnFrame, OnPhysicsStep).</summary>
    public string? FirstCallback { get; private set; }

    /// <summary>Bytes that callback allocated.</summary>
    public long FirstBehaviourBytes { get; private set; }

    /// <summary>Bytes allocated in a phase since <see cref="BeginFrame"/>.</summary>
    public long this[Phase phase] => _bytes[(int)phase];

    /// <summary>Starts a frame's record; the host or benchmark calls it before the frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_bytes);
        FirstBehaviour = null;
        FirstCallback = null;
        FirstBehaviourBytes = 0;
        _last = Now;
    }

    /// <summary>Charges what was allocated since the last mark to <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        long now = Now;
        _bytes[(int)phase] += now - _last;
        _last = now;
    }

    internal static long Now => GC.GetAllocatedBytesForCurrentThread();

    internal void Called(Behaviour b, string callback, long before)
    {
        if (FirstBehaviour != null) return;
        long bytes = Now - before;
        if (bytes == 0) return;
        FirstBehaviour = b.GetType();
        FirstCallback = callback;
        FirstBehaviourBytes = bytes;
    }
}
