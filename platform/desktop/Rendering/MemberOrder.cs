using System.Numerics;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Keeps the pieces of a merged mesh (one index range each: a tree, a hillside) sorted nearest
/// first for the eye, so the depth test rejects the hidden pixels of the pieces behind instead
/// of filling them and painting over them later: hills behind hills, trees behind trees. Each
/// piece keeps its own triangle order; only whole pieces move. Main thread; allocates only when
/// a rebuilt mesh is larger than any before it. The pieces wholly outside the view are left out
/// of what is drawn: software GL would shade their vertices and clip every triangle only to drop
/// them.
/// </summary>
internal sealed class MemberOrder
{
    private ushort[] _indices = Array.Empty<ushort>();
    private ushort[] _sorted = Array.Empty<ushort>();
    private int _indexCount;
    private int[] _start = Array.Empty<int>();
    private int[] _count = Array.Empty<int>();
    private Aabb[] _bounds = Array.Empty<Aabb>();
    private int[] _order = Array.Empty<int>();
    private float[] _distance = Array.Empty<float>();
    private ushort[] _drawn = Array.Empty<ushort>();
    private int _drawnCount;
    private bool[] _inView = Array.Empty<bool>();

    /// <summary>The indices in the current order: as many as were built, the same triangles.</summary>
    public ReadOnlySpan<ushort> Sorted => _sorted.AsSpan(0, _indexCount);

    /// <summary>The indices to draw: those of the pieces in view (as of the last <see cref="Cull"/>), in the current order.</summary>
    public ReadOnlySpan<ushort> Drawn => _drawn.AsSpan(0, _drawnCount);

    public int MemberCount { get; private set; }

    /// <summary>Distance (metres) from the last eye to the nearest member's bounds.</summary>
    public float Nearest { get; private set; }

    /// <summary>Member (by build order) drawn at the given place in the current order.</summary>
    public int MemberAt(int place) => _order[place];

    /// <summary>
    /// Takes a freshly built mesh, whose GPU copy is in build order.
    /// </summary>
    /// <param name="indices">the mesh's indices as built, members one after another</param>
    /// <param name="ranges">each member's first index and index count, in build order</param>
    /// <param name="bounds">each member's bounds in world space (metres)</param>
    public void Reset(ReadOnlySpan<ushort> indices, IReadOnlyList<(int Start, int Count)> ranges, IReadOnlyList<Aabb> bounds)
    {
        int n = ranges.Count;
        MemberCount = n;
        _indexCount = indices.Length;
        Grow(ref _indices, _indexCount);
        Grow(ref _sorted, _indexCount);
        Grow(ref _start, n);
        Grow(ref _count, n);
        Grow(ref _bounds, n);
        Grow(ref _order, n);
        Grow(ref _distance, n);
        Grow(ref _drawn, _indexCount);
        Grow(ref _inView, n);
        indices.CopyTo(_indices);
        indices.CopyTo(_sorted);
        // As uploaded with the mesh: everything, in build order.
        indices.CopyTo(_drawn);
        _drawnCount = _indexCount;
        for (int i = 0; i < n; i++)
        {
            _start[i] = ranges[i].Start;
            _count[i] = ranges[i].Count;
            _bounds[i] = bounds[i];
            _order[i] = i;
            _inView[i] = true;
        }
    }

    /// <summary>
    /// Cuts the triangles of indices[start..end) into pieces of neighbouring triangles in build
    /// order: a piece ends where a triangle's centre lies more than size metres from the centre
    /// of the piece's first one and the triangle does not touch the piece. Touching shapes stay
    /// in one piece in their own order (boxes meeting at a hedge's corner share edges and planes,
    /// where the order decides which one shows), so reordering pieces changes nothing but the
    /// work. Adds each piece's index range and bounds.
    /// </summary>
    public static void Split(ReadOnlySpan<ushort> indices, ReadOnlySpan<float> positions, int start, int end, float size,
        List<(int Start, int Count)> ranges, List<Aabb> bounds)
    {
        int pieceStart = start;
        var anchor = Vector3.Zero;
        var box = Aabb.Empty;
        float limit = size * size;
        for (int t = start; t + 2 < end; t += 3)
        {
            var a = Corner(indices[t], positions);
            var b = Corner(indices[t + 1], positions);
            var c = Corner(indices[t + 2], positions);
            var centre = (a + b + c) / 3f;
            var tri = Aabb.Empty.Include(a).Include(b).Include(c);
            if (t == pieceStart) anchor = centre;
            else if (Vector3.DistanceSquared(centre, anchor) > limit && !Touches(box, tri))
            {
                ranges.Add((pieceStart, t - pieceStart));
                bounds.Add(box);
                pieceStart = t;
                anchor = centre;
                box = Aabb.Empty;
            }
            box = box.Union(tri);
        }
        if (end > pieceStart)
        {
            ranges.Add((pieceStart, end - pieceStart));
            bounds.Add(box);
        }
    }

    // Boxes that meet or overlap, with a hair of slack for rounding.
    private static bool Touches(in Aabb a, in Aabb b)
    {
        const float slack = 0.01f;
        return a.Min.X <= b.Max.X + slack && b.Min.X <= a.Max.X + slack
            && a.Min.Y <= b.Max.Y + slack && b.Min.Y <= a.Max.Y + slack
            && a.Min.Z <= b.Max.Z + slack && b.Min.Z <= a.Max.Z + slack;
    }

    private static Vector3 Corner(int i, ReadOnlySpan<float> p) => new(p[3 * i], p[3 * i + 1], p[3 * i + 2]);

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length];
    }

    /// <summary>
    /// Re-sorts for an eye position; true when the order changed and <see cref="Sorted"/> was
    /// rewritten (the caller uploads it). Ties keep their previous order, so a still eye never
    /// causes an upload.
    /// </summary>
    public bool Update(Vector3 eye)
    {
        int n = MemberCount;
        for (int i = 0; i < n; i++) _distance[i] = _bounds[i].DistanceTo(eye);
        // Insertion sort: the order from the last frame is nearly right, so this is about linear.
        bool changed = false;
        for (int i = 1; i < n; i++)
        {
            int m = _order[i];
            float d = _distance[m];
            int j = i - 1;
            while (j >= 0 && _distance[_order[j]] > d)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            if (j + 1 != i)
            {
                _order[j + 1] = m;
                changed = true;
            }
        }
        Nearest = n > 0 ? _distance[_order[0]] : 0f;
        if (!changed) return false;
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            int m = _order[i];
            Array.Copy(_indices, _start[m], _sorted, at, _count[m]);
            at += _count[m];
        }
        return true;
    }

    /// <summary>
    /// Sorts for an eye (<see cref="Update"/>) and keeps the pieces the view can see; true when
    /// <see cref="Drawn"/> was rewritten (the caller uploads it). A piece is dropped only when its
    /// bounds lie wholly outside the view, so what is drawn shows exactly as the whole mesh would.
    /// </summary>
    public bool Update(Vector3 eye, in Frustum view)
    {
        bool changed = Update(eye);
        int n = MemberCount;
        for (int i = 0; i < n; i++)
        {
            bool seen = view.Intersects(_bounds[i]);
            if (seen != _inView[i])
            {
                _inView[i] = seen;
                changed = true;
            }
        }
        if (!changed) return false;
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            int m = _order[i];
            if (!_inView[m]) continue;
            Array.Copy(_indices, _start[m], _drawn, at, _count[m]);
            at += _count[m];
        }
        _drawnCount = at;
        return true;
    }
}
