using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// Where things sit inside a coach: seat rows, the door, the wheel arches and the window panes,
/// computed from its shape so the catalogue's seat positions and the model agree.
/// </summary>
internal sealed class CoachLayout
{
    public const float SeatPitch = 0.85f;
    public const float CushionAboveFloor = 0.46f;

    public CoachLayout(CoachShape shape, float length, float width, float height, float wheelRadius)
    {
        Shape = shape;
        L = length;
        W = width;
        H = height;
        R = wheelRadius;
    }

    public CoachShape Shape { get; }
    public float L { get; }
    public float W { get; }
    public float H { get; }
    public float R { get; }
    public float HW => W / 2;
    public float ZF => -L / 2;
    public float ZR => L / 2;
    public float C => Shape.Corner;
    public float Skirt => Shape.SkirtHeight;
    public float FrontAxle => ZF + Shape.FrontOverhang;
    public float RearAxle => ZR - Shape.RearOverhang;
    public float ArchTop => 2 * R + 0.1f;
    public float ArchHalf => R + 0.1f;
    public (float, float)[] Arches => new[] { (FrontAxle - ArchHalf, FrontAxle + ArchHalf), (RearAxle - ArchHalf, RearAxle + ArchHalf) };
    public float DoorZ0 => ZF + Shape.DoorFrontGap;
    public float DoorZ1 => DoorZ0 + Shape.DoorWidth;
    public float WindowsStart => ZF + C + 0.28f;
    public float WindowsEnd => ZR - C - 0.45f;
    /// <summary>Floor of the upper deck, or NaN for a single deck.</summary>
    public float UpperFloor => Shape.WindowBands.Length > 1 ? Shape.WindowBands[0].Top + 0.22f : float.NaN;

    /// <summary>Centres of the seat rows along the coach, front to back.</summary>
    public List<float> RowZs()
    {
        var rows = new List<float>();
        for (float z = DoorZ1 + 0.75f; z <= ZR - 0.9f; z += SeatPitch) rows.Add(z);
        return rows;
    }

    public float WindowSeatX => HW - 0.5f;
    public float AisleSeatX => HW - 0.98f;

    /// <summary>The glass of one side window band: pane spans between pillars, front to back.</summary>
    public List<(float Z0, float Z1)> Panes(int side, int band)
    {
        float start = WindowsStart;
        if (side < 0 && band == 0) start = DoorZ1 + 0.12f;
        float end = WindowsEnd;
        int n = Math.Max(1, (int)MathF.Round((end - start) / Shape.PaneLength));
        const float pillar = 0.1f;
        float step = (end - start) / n;
        var panes = new List<(float, float)>();
        for (int k = 0; k < n; k++)
        {
            float a = start + k * step + (k == 0 ? 0 : pillar / 2);
            float b = start + (k + 1) * step - (k == n - 1 ? 0 : pillar / 2);
            panes.Add((a, b));
        }
        return panes;
    }

    /// <summary>Seats for passengers: window seats of successive rows, alternating sides, on the lower deck.</summary>
    public static Vector3[] PassengerSeats(CoachShape shape, float length, float width)
    {
        var layout = new CoachLayout(shape, length, width, 0, 0);
        var rows = layout.RowZs();
        int n = Math.Min(8, rows.Count);
        var seats = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float side = k % 2 == 0 ? 1 : -1;
            seats[k] = new Vector3(side * layout.WindowSeatX, shape.FloorHeight + CushionAboveFloor, rows[k]);
        }
        return seats;
    }

    /// <summary>Cuts the given spans out of [a, b].</summary>
    public static List<(float A, float B)> Subtract(float a, float b, IEnumerable<(float, float)> holes)
    {
        var parts = new List<(float A, float B)> { (a, b) };
        foreach (var (h0, h1) in holes)
        {
            var next = new List<(float A, float B)>();
            foreach (var (p0, p1) in parts)
            {
                if (h1 <= p0 || h0 >= p1) { next.Add((p0, p1)); continue; }
                if (h0 > p0) next.Add((p0, h0));
                if (h1 < p1) next.Add((h1, p1));
            }
            parts = next;
        }
        parts.RemoveAll(p => p.B - p.A < 1e-4f);
        return parts;
    }
}
