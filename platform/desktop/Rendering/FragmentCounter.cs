namespace Coachline.Desktop.Rendering;

/// <summary>
/// Counts the fragments each kind of solid costs, with GL occlusion queries: those the rasteriser
/// makes (drawn again with no depth test), those that pass the depth test as the frame draws them
/// (and are shaded), and those left visible at the end (drawn again against the finished depth).
/// The replays write neither colour nor depth, so the picture is unchanged, but they cost a second
/// and third fill: frame times taken with counting on mean nothing. Main thread with a GL context.
/// </summary>
internal sealed unsafe class FragmentCounter
{
    private const int SamplesPassed = 0x8914, QueryResult = 0x8866;
    private const int DepthEqual = 0x0202, DepthLessOrEqual = 0x0203;

    /// <summary>What the fragments of one kind of solid came to, summed over the counted frames.</summary>
    public sealed class Pass
    {
        public Pass(string name) => Name = name;
        public string Name { get; }
        public long Rasterised, Shaded, Visible;
    }

    public enum Stage { Shaded, Visible, Rasterised }

    private readonly List<Pass> _passes = new();
    private readonly Dictionary<string, Pass> _byName = new();
    private uint[] _queries = new uint[64];
    private Pass[] _queryPass = new Pass[64];
    private Stage[] _queryStage = new Stage[64];
    private int _used, _made;

    private static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)GlCalls.Export("glGenQueries");
    private static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)GlCalls.Export("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)GlCalls.Export("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, uint*, void> GetQueryObject = (delegate* unmanaged<uint, int, uint*, void>)GlCalls.Export("glGetQueryObjectuiv");
    private static readonly delegate* unmanaged<int, void> DepthFuncFn = (delegate* unmanaged<int, void>)GlCalls.Export("glDepthFunc");

    /// <summary>Whether this GL can count (it has occlusion queries).</summary>
    public static bool Available => GenQueries != null && BeginQuery != null && EndQuery != null && GetQueryObject != null && DepthFuncFn != null;

    /// <summary>Frames counted so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The kinds counted, in the order they were first seen.</summary>
    public IReadOnlyList<Pass> Passes => _passes;

    /// <summary>The kind of solid with this name, made on first use.</summary>
    public Pass PassNamed(string name)
    {
        if (_byName.TryGetValue(name, out var p)) return p;
        p = new Pass(name);
        _byName.Add(name, p);
        _passes.Add(p);
        return p;
    }

    /// <summary>Starts counting the samples of the draws that follow, until <see cref="End"/>.</summary>
    public void Begin(Pass pass, Stage stage)
    {
        if (_used == _queries.Length)
        {
            Array.Resize(ref _queries, _used * 2);
            Array.Resize(ref _queryPass, _used * 2);
            Array.Resize(ref _queryStage, _used * 2);
        }
        if (_used == _made)
        {
            fixed (uint* q = &_queries[_made]) GenQueries(1, q);
            _made++;
        }
        _queryPass[_used] = pass;
        _queryStage[_used] = stage;
        BeginQuery(SamplesPassed, _queries[_used]);
    }

    public void End()
    {
        EndQuery(SamplesPassed);
        _used++;
    }

    /// <summary>Draws count against the finished depth from now on (equal depth only).</summary>
    public static void DepthEqualOnly() => DepthFuncFn(DepthEqual);

    /// <summary>Back to the frame's own depth test.</summary>
    public static void DepthAsUsual() => DepthFuncFn(DepthLessOrEqual);

    /// <summary>Waits for this frame's queries and adds their counts up.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _used; i++)
        {
            uint n;
            GetQueryObject(_queries[i], QueryResult, &n);
            var p = _queryPass[i];
            switch (_queryStage[i])
            {
                case Stage.Shaded: p.Shaded += n; break;
                case Stage.Visible: p.Visible += n; break;
                default: p.Rasterised += n; break;
            }
        }
        _used = 0;
        Frames++;
    }

    /// <summary>Forgets what was counted (the warm-up's frames).</summary>
    public void Reset()
    {
        foreach (var p in _passes) p.Rasterised = p.Shaded = p.Visible = 0;
        Frames = 0;
    }
}
