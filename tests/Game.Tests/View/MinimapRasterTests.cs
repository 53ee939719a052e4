/*
 * Checks that `MinimapRaster` fills its cells exactly as a slow reference painter does, first with
 * the plain map and then with a route laid over it. The nested painter turns each rectangle or
 * line into a yes-or-no test on a world point, and one shared routine runs that test over the
 * cells around the shape. Shapes overwrite one another, so the order of painting is part of what
 * is compared.
 */
namespace Coachline.Game.Tests.View;

/// <summary>
/// The minimap's picture of the world, cell for cell the one painted by testing every pixel of
/// each shape's surrounding circle, as it was first written: roads, towns, bays and a route.
/// </summary>
public class MinimapRasterTests
{
    [Fact]
    public void Picture_matches_the_pixel_by_pixel_painting()
    {
        var layout = WorldLayout.Create();
        var map = new MinimapRaster(layout);
        // The reference borrows the map's own size and half extent, so both grids have the same
        // cells and can be compared by index.
        var expected = new Reference(map.Size, map.HalfExtent);
        expected.Paint(layout);
        Assert.Equal(expected.Cells, map.Cells);

        var way = layout.JobPath(0, 1);
        map.SetRoute(way);
        expected.Route(way);
        Assert.Equal(expected.Cells, map.Cells);
        // Two pictures without any route would also be equal; this makes sure that one was drawn.
        Assert.Contains(map.Cells, c => (c & MinimapRaster.RouteBit) != 0);
    }

    private sealed class Reference(int size, float halfExtent)
    {
        private readonly float _mpp = 2 * halfExtent / size;
        public byte[] Cells { get; } = new byte[size * size];

        /// <summary>
        /// Later shapes win where they overlap: the park must follow the town square it lies in,
        /// and the bays must follow the roads.
        /// </summary>
        public void Paint(WorldLayout layout)
        {
            foreach (var c in layout.Cities)
            {
                float h = c.HalfExtent + 12f;
                Rect(c.Centre, 0, 2 * h, 2 * h, MinimapRaster.Town);
                Rect(c.Centre, 0, c.BlockSize - 16f, c.BlockSize - 16f, MinimapRaster.Park);
            }
            var g = layout.Roads;
            foreach (var e in g.Edges) Line(g.Nodes[e.A], g.Nodes[e.B], WorldLayout.RoadWidth / 2 + 1f, MinimapRaster.Road, false);
            foreach (var c in layout.Cities)
            {
                Rect(c.StartStop.Centre, c.StartStop.Heading, c.StartStop.Width + 4, c.StartStop.Length + 4, MinimapRaster.StartBay);
                Rect(c.DestinationStop.Centre, c.DestinationStop.Heading, c.DestinationStop.Width + 4, c.DestinationStop.Length + 4, MinimapRaster.FinalBay);
                Rect(c.FuelStation.Centre, c.FuelStation.Heading, 18f, 30f, MinimapRaster.Fuel);
                if (c.DepotYard != null) Rect(c.DepotYard.Centre, c.DepotYard.Heading, c.DepotYard.Width, c.DepotYard.Length, MinimapRaster.Depot);
            }
        }

        public void Route(IReadOnlyList<Vector3> way)
        {
            // Drops the top bit of each cell and keeps the lower seven, so an earlier route goes
            // while the map under it stays.
            for (int i = 0; i < Cells.Length; i++) Cells[i] &= 0x7F;
            for (int i = 1; i < way.Count; i++) Line(way[i - 1], way[i], 3.5f, MinimapRaster.RouteBit, true);
        }

        private void Rect(Vector3 centre, float heading, float width, float length, byte value)
        {
            var rot = MathUtil.Yaw(heading);
            var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            float reach = MathF.Sqrt(width * width + length * length) / 2;
            Pixels(centre, reach, p =>
            {
                var d = p - centre;
                return MathF.Abs(Vector3.Dot(d, fwd)) <= length / 2 && MathF.Abs(Vector3.Dot(d, right)) <= width / 2;
            }, value, false);
        }

        private void Line(Vector3 a, Vector3 b, float halfWidth, byte value, bool orBits)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float reach = MathF.Sqrt(len2) / 2 + halfWidth;
            Pixels((a + b) / 2, reach, p =>
            {
                // The clamp holds the nearest point between the ends, which rounds them off; a
                // segment of no length becomes a disc about `a`.
                float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                return Vector3.DistanceSquared(a + ab * t, p) <= halfWidth * halfWidth;
            }, value, orBits);
        }

        private void Pixels(Vector3 centre, float reach, Func<Vector3, bool> inside, byte value, bool orBits)
        {
            // Clamping cuts off what hangs over the grid's edge; a shape far outside leaves an
            // empty range, and nothing is painted.
            int x0 = Math.Max(0, (int)((centre.X - reach + halfExtent) / _mpp));
            int x1 = Math.Min(size - 1, (int)((centre.X + reach + halfExtent) / _mpp));
            int z0 = Math.Max(0, (int)((centre.Z - reach + halfExtent) / _mpp));
            int z1 = Math.Min(size - 1, (int)((centre.Z + reach + halfExtent) / _mpp));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // Cells are tested at their middles: with 2 units to a cell and a half extent
                    // of 100, cell 0 stands at -99.
                    var p = new Vector3((x + 0.5f) * _mpp - halfExtent, 0, (z + 0.5f) * _mpp - halfExtent);
                    if (!inside(p)) continue;
                    int k = z * size + x;
                    // A plain value replaces the rest of the cell but keeps the route bit; a route
                    // only adds its bit.
                    Cells[k] = orBits ? (byte)(Cells[k] | value) : (byte)((Cells[k] & MinimapRaster.RouteBit) | value);
                }
        }
    }
}
