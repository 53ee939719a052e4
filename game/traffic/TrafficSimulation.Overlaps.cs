using System.Globalization;
using System.Numerics;

namespace Coachline.Game.Traffic;

// A check for finding where the traffic goes wrong: two vehicles whose footprints overlap.
public sealed partial class TrafficSimulation
{
    /// <summary>
    /// When set, told once each time two vehicles' footprints start to overlap (by more than
    /// <see cref="OverlapSlack"/>), one line: where, how deep, and for each of the two its kind,
    /// speed, lane, what it was doing and how far it is from the coach. For finding faults; null
    /// in play, when nothing is checked.
    /// </summary>
    public static Action<string> OverlapLog;

    /// <summary>How deep two footprints may meet before the check counts it, metres (rounding at a standstill gap).</summary>
    public const float OverlapSlack = 0.05f;

    // Pairs overlapping after the last check (bit i*capacity+j, i < j), so each is told once.
    private bool[] _overlapping;

    /// <summary>How deep two vehicles' footprints overlap on the ground, metres (0 or less: apart); vehicles on different levels never do.</summary>
    public static float FootprintOverlap(in TrafficVehicle a, in TrafficVehicle b)
    {
        if (MathF.Abs(a.Position.Y - b.Position.Y) > 2.5f) return 0f;
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        float reach = (a.Length + a.Width + b.Length + b.Width) / 2;
        if (d.LengthSquared() > reach * reach) return 0f;
        var fa = Flat(a.Forward);
        var fb = Flat(b.Forward);
        float depth = float.PositiveInfinity;
        // Separating axes: each body's length and width.
        Span<Vector2> axes = stackalloc Vector2[] { fa, new Vector2(-fa.Y, fa.X), fb, new Vector2(-fb.Y, fb.X) };
        foreach (var axis in axes)
        {
            float ra = HalfExtent(a, fa, axis), rb = HalfExtent(b, fb, axis);
            float overlap = ra + rb - MathF.Abs(Vector2.Dot(d, axis));
            if (overlap <= 0f) return overlap;
            depth = MathF.Min(depth, overlap);
        }
        return depth;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    private static float HalfExtent(in TrafficVehicle v, Vector2 forward, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(forward, axis)) * v.Length / 2 + MathF.Abs(forward.X * axis.Y - forward.Y * axis.X) * v.Width / 2;

    private void CheckOverlaps(in CoachProbe coach)
    {
        int n = _v.Length;
        _overlapping ??= new bool[n * n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                bool now = _v[i].Alive && _v[j].Alive && FootprintOverlap(_v[i], _v[j]) > OverlapSlack;
                ref bool was = ref _overlapping[i * n + j];
                if (now && !was) OverlapLog?.Invoke(DescribeOverlap(i, j, coach));
                was = now;
            }
        }
    }

    private string DescribeOverlap(int i, int j, in CoachProbe coach)
    {
        var at = (_v[i].Position + _v[j].Position) / 2;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"traffic overlap at ({at.X:0.0}, {at.Z:0.0}) depth {FootprintOverlap(_v[i], _v[j]):0.00} m: {Describe(i, coach)} / {Describe(j, coach)}");
    }

    private string Describe(int i, in CoachProbe coach)
    {
        ref var v = ref _v[i];
        var lane = _net.Lanes[v.Lane];
        string where = lane.IsConnector ? $"in box J{lane.ConnectorOf} from L{lane.From}" : lane.EndJunction >= 0 ? $"to J{lane.EndJunction}{(lane.Major ? " major" : "")}" : "free";
        string doing = (v.Granted ? " granted" : "") + (v.WaitingSince >= 0 ? " waiting" : "") + (v.HitHold > 0f ? " hit" : "") + (v.WaitsForCoach ? " for-coach" : "");
        float toCoach = coach.Present ? Vector3.Distance(v.Position, coach.Centre) : float.NaN;
        float heading = MathF.Atan2(v.Forward.X, v.Forward.Z) * 180f / MathF.PI;
        return string.Create(CultureInfo.InvariantCulture,
            $"#{i} {v.Kind} {v.Speed:0.0} m/s hd {heading:0} L{v.Lane} s {v.S:0.0}/{lane.Length:0.0} {where} next L{v.NextLane}{doing} gap {v.Gap:0.0} coach {toCoach:0} m");
    }
}
