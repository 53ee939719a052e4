using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// A junction where vehicles take turns: three or four roads meet. Signalled junctions (the
/// towns' crossroads) give their two axes green in turn, changing when someone waits at a red; the others let one
/// approach through at a time, first come first served. Layout data plus the per-step state the
/// simulation keeps (main thread).
/// </summary>
public sealed class TrafficJunction
{
    /// <summary>
    /// Seconds a green lasts at least, at most while both axes have traffic waiting, and the
    /// amber and all-red that follow. The lights change only when someone waits at a red: an
    /// empty crossroads keeps its green where it is.
    /// </summary>
    public const float MinGreenSeconds = 7f, MaxGreenSeconds = 18f, AmberSeconds = 3f, AllRedSeconds = 2f;

    private enum Stage { Green, Amber, AllRed }

    private Stage _stage;
    private float _stageTime;

    internal TrafficJunction(int index, int node, Vector3 position, float radius, bool signalled)
    {
        Index = index;
        Node = node;
        Position = position;
        Radius = radius;
        Signalled = signalled;
        GreenAxis = index & 1;
    }

    public int Index { get; }

    /// <summary>The road graph's node at the junction's middle.</summary>
    public int Node { get; }

    public Vector3 Position { get; }

    /// <summary>From the middle to the stop lines, metres: the box vehicles take turns through.</summary>
    public float Radius { get; }

    public bool Signalled { get; }

    /// <summary>The road lanes that end at this junction's stop lines.</summary>
    public List<int> Approaches { get; } = new();

    /// <summary>The axis whose lights show green or amber now (0 north-south, 1 east-west).</summary>
    public int GreenAxis { get; private set; }

    /// <summary>The light shown to an axis (0 north-south, 1 east-west); unsignalled junctions show green.</summary>
    public SignalLight LightFor(int axis)
    {
        if (!Signalled) return SignalLight.Green;
        if (axis != GreenAxis) return SignalLight.Red;
        return _stage switch
        {
            Stage.Green => SignalLight.Green,
            Stage.Amber => SignalLight.Amber,
            _ => SignalLight.Red,
        };
    }

    /// <summary>
    /// Whether walkers may step onto a zebra over a road of this axis: while the road across their
    /// way has red and the road beside them a full green (never in the amber or all-red, which
    /// would leave them on the stripes when the crossed road's green comes). Unsignalled: never by
    /// the lights; walkers there look for a gap instead.
    /// </summary>
    public bool WalkersMayStart(int roadAxis) => Signalled && GreenAxis == (roadAxis ^ 1) && _stage == Stage.Green;

    /// <summary>Gives an axis a fresh green (the start of a run, tests).</summary>
    public void SetGreen(int axis)
    {
        GreenAxis = axis & 1;
        _stage = Stage.Green;
        _stageTime = 0f;
    }

    /// <summary>Moves the lights on by dt seconds, given whether anyone waits at each axis's lines.</summary>
    internal void StepLights(float dt, bool waitingOnGreen, bool waitingOnRed)
    {
        if (!Signalled) return;
        _stageTime += dt;
        switch (_stage)
        {
            case Stage.Green:
                if (waitingOnRed && _stageTime >= MinGreenSeconds && (!waitingOnGreen || _stageTime >= MaxGreenSeconds)) Next(Stage.Amber);
                break;
            case Stage.Amber:
                if (_stageTime >= AmberSeconds) Next(Stage.AllRed);
                break;
            case Stage.AllRed:
                if (_stageTime >= AllRedSeconds)
                {
                    GreenAxis ^= 1;
                    Next(Stage.Green);
                }
                break;
        }
    }

    private void Next(Stage stage)
    {
        _stage = stage;
        _stageTime = 0f;
    }

    // Per-step state of the simulation.
    internal int InBox;             // vehicles given the way and not yet out of the box
    internal int BoxLane = -1;      // the approach the vehicles in the box came from (unsignalled)
    internal int BoxAxisMask;       // axes of the vehicles in the box (signalled), bit per axis
    internal int Candidate = -1;    // the ready side-road vehicle that has waited longest for its turn
    internal int MinorInBox;        // side-road vehicles in the box
    internal bool MajorWaiting;     // a vehicle on the through road is near its line
    internal bool CoachInside;
    internal int WaitingAxes;       // axes with someone at or near their lines, bit per axis
    internal int WalkersWaiting;    // axes whose green walkers wait at the kerb for, bit per axis (set by the walkers)
}
