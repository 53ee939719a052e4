using Coachline.Engine;
using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// A top-down picture of the whole world as palette indices: grass, town ground, parks, roads,
/// stop bays and fuel stations; plus a layer for the way of the job under way. North is up.
/// Made at scene build; the route layer is redrawn when the job changes (main thread).
/// </summary>
public sealed class MinimapRaster
{
    public const byte Grass = 0, Town = 1, Park = 2, Road = 3, StartBay = 4, FinalBay = 5, Fuel = 6, Depot = 7;
    public const byte RouteBit = 0x80;

    /// <summary>Colours of the palette indices.</summary>
    public static readonly Color[] Palette =
    {
        new(0.33f, 0.52f, 0.30f), new(0.62f, 0.62f, 0.60f), new(0.38f, 0.62f, 0.34f), new(0.16f, 0.17f, 0.19f),
        new(0.25f, 0.55f, 1f), new(1f, 0.6f, 0.1f), new(0.9f, 0.2f, 0.2f), new(0.45f, 0.45f, 0.5f),
    };

    public static readonly Color RouteColor = new(0.1f, 0.85f, 1f);

    public MinimapRaster(WorldLayout layout, int size = 1280, float halfExtent = 1200f)
    {
        Size = size;
        HalfExtent = halfExtent;
        MetresPerPixel = 2 * halfExtent / size;
        Cells = new byte[size * size];
        Paint(layout);
    }

    /// <summary>A copy of a painted map with a route layer of its own, so one painting serves many scenes.</summary>
    public MinimapRaster(MinimapRaster painted)
    {
        Size = painted.Size;
        HalfExtent = painted.HalfExtent;
        MetresPerPixel = painted.MetresPerPixel;
        Cells = (byte[])painted.Cells.Clone();
    }

    public int Size { get; }
    public float HalfExtent { get; }
    public float MetresPerPixel { get; }

    /// <summary>Row-major, row 0 at the north edge.</summary>
    public byte[] Cells { get; }

    /// <summary>The cell under a world point (grass outside the picture).</summary>
    public byte At(float x, float z)
    {
        int px = (int)((x + HalfExtent) / MetresPerPixel), pz = (int)((z + HalfExtent) / MetresPerPixel);
        if ((uint)px >= (uint)Size || (uint)pz >= (uint)Size) return Grass;
        return Cells[pz * Size + px];
    }

    /// <summary>Replaces the route layer with the given way (null clears it).</summary>
    public void SetRoute(IReadOnlyList<Vector3> way)
    {
        // Eight cells at a time: the route bit is the top bit of every byte.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(Cells.AsSpan());
        for (int i = 0; i < words.Length; i++) words[i] &= 0x7F7F7F7F7F7F7F7FUL;
        for (int i = words.Length * 8; i < Cells.Length; i++) Cells[i] &= 0x7F;
        if (way == null) return;
        for (int i = 1; i < way.Count; i++) Line(way[i - 1], way[i], 3.5f, RouteBit, orBits: true);
    }

    private void Paint(WorldLayout layout)
    {
        foreach (var c in layout.Cities)
        {
            float h = c.HalfExtent + 12f;
            Rect(c.Centre, 0, 2 * h, 2 * h, Town);
            var mid = c.Centre;
            Rect(mid, 0, c.BlockSize - 16f, c.BlockSize - 16f, Park);
        }
        var g = layout.Roads;
        foreach (var e in g.Edges) Line(g.Nodes[e.A], g.Nodes[e.B], WorldLayout.RoadWidth / 2 + 1f, Road, orBits: false);
        foreach (var c in layout.Cities)
        {
            Rect(c.StartStop.Centre, c.StartStop.Heading, c.StartStop.Width + 4, c.StartStop.Length + 4, StartBay);
            Rect(c.DestinationStop.Centre, c.DestinationStop.Heading, c.DestinationStop.Width + 4, c.DestinationStop.Length + 4, FinalBay);
            Rect(c.FuelStation.Centre, c.FuelStation.Heading, 18f, 30f, Fuel);
            if (c.DepotYard != null) Rect(c.DepotYard.Centre, c.DepotYard.Heading, c.DepotYard.Width, c.DepotYard.Length, Depot);
        }
    }

    // A rectangle turned by heading: width across, length along the heading.
    private void Rect(Vector3 centre, float heading, float width, float length, byte value)
    {
        var rot = MathUtil.Yaw(heading);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float reach = MathF.Sqrt(width * width + length * length) / 2;
        ForPixels(new InRect(centre, fwd, right, width, length), value, false, Bounds(centre, reach));
    }

    private void Line(Vector3 a, Vector3 b, float halfWidth, byte value, bool orBits)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        var centre = (a + b) / 2;
        float reach = MathF.Sqrt(len2) / 2 + halfWidth;
        // A long slanting road's circle holds far more pixels than its strip; the strip's own
        // bounds (a pixel wider all round) are where any pixel of it can be.
        float pad = halfWidth + MetresPerPixel;
        var strip = new Vector3(MathF.Min(a.X, b.X) - pad, MathF.Max(a.X, b.X) + pad, 0);
        var stripZ = new Vector2(MathF.Min(a.Z, b.Z) - pad, MathF.Max(a.Z, b.Z) + pad);
        var box = Bounds(centre, reach);
        box = (Math.Max(box.X0, Column(strip.X)), Math.Min(box.X1, Column(strip.Y)), Math.Max(box.Z0, Column(stripZ.X)), Math.Min(box.Z1, Column(stripZ.Y)));
        ForPixels(new OnLine(a, ab, len2, halfWidth), value, orBits, box);
    }

    private int Column(float metres) => (int)((metres + HalfExtent) / MetresPerPixel);

    private (int X0, int X1, int Z0, int Z1) Bounds(Vector3 centre, float reach) =>
        (Math.Max(0, (int)((centre.X - reach + HalfExtent) / MetresPerPixel)),
         Math.Min(Size - 1, (int)((centre.X + reach + HalfExtent) / MetresPerPixel)),
         Math.Max(0, (int)((centre.Z - reach + HalfExtent) / MetresPerPixel)),
         Math.Min(Size - 1, (int)((centre.Z + reach + HalfExtent) / MetresPerPixel)));

    private interface IShape
    {
        bool Inside(Vector3 p);
    }

    private readonly struct InRect(Vector3 centre, Vector3 fwd, Vector3 right, float width, float length) : IShape
    {
        public bool Inside(Vector3 p)
        {
            var d = p - centre;
            return MathF.Abs(Vector3.Dot(d, fwd)) <= length / 2 && MathF.Abs(Vector3.Dot(d, right)) <= width / 2;
        }
    }

    private readonly struct OnLine(Vector3 a, Vector3 ab, float len2, float halfWidth) : IShape
    {
        public bool Inside(Vector3 p)
        {
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            return Vector3.DistanceSquared(a + ab * t, p) <= halfWidth * halfWidth;
        }
    }

    private void ForPixels<T>(T shape, byte value, bool orBits, (int X0, int X1, int Z0, int Z1) box) where T : struct, IShape
    {
        for (int z = box.Z0; z <= box.Z1; z++)
            for (int x = box.X0; x <= box.X1; x++)
            {
                var p = new Vector3((x + 0.5f) * MetresPerPixel - HalfExtent, 0, (z + 0.5f) * MetresPerPixel - HalfExtent);
                if (!shape.Inside(p)) continue;
                int k = z * Size + x;
                Cells[k] = orBits ? (byte)(Cells[k] | value) : (byte)((Cells[k] & RouteBit) | value);
            }
    }
}
