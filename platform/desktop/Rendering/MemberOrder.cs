using System.Numerics;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// Keeps the members of a merged mesh (one index range each) sorted nearest first for the eye,
/// so the depth test rejects the hidden pixels of the members behind instead of filling them
/// and painting over them later: hills behind hills, woods behind woods. Each member keeps its
/// own triangle order; only whole members move. Main thread; allocates only when a rebuilt
/// mesh is larger than any before it.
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

    /// <summary>The indices in the current order: as many as were built, the same triangles.</summary>
    public ReadOnlySpan<ushort> Sorted => _sorted.AsSpan(0, _indexCount);

    public int MemberCount { get; private set; }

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
        indices.CopyTo(_indices);
        indices.CopyTo(_sorted);
        for (int i = 0; i < n; i++)
        {
            _start[i] = ranges[i].Start;
            _count[i] = ranges[i].Count;
            _bounds[i] = bounds[i];
            _order[i] = i;
        }
    }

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
}
