using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// Fixed places of the network (junctions, zebras) near a point that moves a little at a time,
/// such as the coach: the places within a circle are gathered once and kept while every later
/// look fits inside that circle, so that a question about what is near the coach goes through a
/// handful of places instead of every place in the world. A look at a centre and a reach answers
/// every place whose flat distance from the centre is within the reach (with <see cref="Slack"/>
/// to spare for rounding), in ascending order of index; places further off may be in it too, so
/// callers keep their own test of each place and visit those that pass in the order they did
/// before. Main thread; allocates nothing after it is made.
/// </summary>
public sealed class NearbyPlaces
{
    /// <summary>How far beyond a look's reach places are gathered, metres: the centre can move this far before they are gathered again.</summary>
    public const float Margin = 40f;

    /// <summary>Metres a place may lie beyond a look's reach and still be answered: far more than any rounding over the world's size.</summary>
    public const float Slack = 0.5f;

    private readonly Vector2[] _at;
    private readonly int[] _index;
    private readonly int[] _near;
    private int _count;
    private Vector2 _anchor;
    // The radius gathered round the anchor; negative while nothing is gathered.
    private float _radius = -1f;

    /// <summary>The places at these points (heights are not looked at), those for which `keep` holds (all without it), by their index in the list.</summary>
    public NearbyPlaces(IReadOnlyList<Vector3> points, Func<int, bool> keep = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        var at = new List<Vector2>();
        var index = new List<int>();
        for (int i = 0; i < points.Count; i++)
        {
            if (keep != null && !keep(i)) continue;
            at.Add(new Vector2(points[i].X, points[i].Z));
            index.Add(i);
        }
        _at = at.ToArray();
        _index = index.ToArray();
        _near = new int[_index.Length];
    }

    /// <summary>How many times the places have been gathered (the first look included).</summary>
    public int Gathers { get; private set; }

    /// <summary>Every look answers every place (tests compare the kept answers with this).</summary>
    internal bool Everywhere { get; set; }

    /// <summary>Every look gathers afresh, only the places within its own reach (and the slack): tests hold callers to the reach they ask for.</summary>
    internal bool Tight { get; set; }

    /// <summary>
    /// The places (their indices, ascending) that may lie within `reach` metres of `centre` on
    /// the ground: at least every one within reach plus <see cref="Slack"/>. A centre or reach that
    /// is not a finite number, or a reach below zero, answers every place.
    /// </summary>
    public ReadOnlySpan<int> Within(Vector3 centre, float reach)
    {
        var c = new Vector2(centre.X, centre.Z);
        if (Everywhere) return _index;
        // Written so that a NaN anywhere gathers afresh rather than keep an old answer.
        if (Tight || !(_radius >= 0f && Vector2.Distance(c, _anchor) + reach + Slack <= _radius)) Gather(c, reach);
        return _near.AsSpan(0, _count);
    }

    private void Gather(Vector2 centre, float reach)
    {
        Gathers++;
        _count = 0;
        float radius = reach + Slack + (Tight ? 0f : Margin);
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(radius) || reach < 0f)
        {
            // No circle to keep: everything, and the next look gathers again.
            _index.CopyTo(_near, 0);
            _count = _index.Length;
            _radius = -1f;
            return;
        }
        _anchor = centre;
        _radius = radius;
        for (int k = 0; k < _at.Length; k++)
            if (Vector2.DistanceSquared(_at[k], centre) <= radius * radius) _near[_count++] = _index[k];
    }
}
