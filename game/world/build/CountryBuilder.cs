/*
 * Scatters the countryside with one generator of fixed seed, so the same layout gives the same
 * land on each run. Build lays the ground and boundary, then hands that generator through five
 * planting steps in turn; each picks up the sequence where the last left it, so an added draw or a
 * changed order moves whatever is placed afterwards. Fields, roadside trees and farmsteads propose
 * random spots and drop those that Clear rejects, while the edge forest and the hills go by
 * position alone. Of the scenery, only roadside trunks and farm buildings get colliders; the rest
 * is just drawn.
 */
using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// The land between and around the cities: the grass plain with its ground collider, fields and
/// hedges, trees along the roads, farmsteads, the hills on the horizon and the invisible walls
/// at the plain's edge.
/// </summary>
public static class CountryBuilder
{
    public static void Build(WorldLayout layout, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var rng = new Random(4242);
        float edge = WorldLayout.PlainHalfSize;

        // One large quad of grass; the hills stand on the same plane further out.
        WorldShapes.Ground(batch.At(mats.Grass, new Vector3(0, 0, 1e5f)), new Vector3(0, -0.1f, 0), 0, 5200, 5200, Color.White, 16f);
        // The box is placed by its base, so its 2 m height brings the solid surface up to y = 0.
        // The grass is drawn 0.1 m below that, which leaves room for the fields at -0.03.
        solids.Box(new Vector3(0, -2f, 0), 0, new Vector3(5200, 2f, 5200), "Ground");

        // Walls round the plain, hidden among the trees.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0, 0, -edge), new Vector3(2 * edge, 8, 2)), (new Vector3(0, 0, edge), new Vector3(2 * edge, 8, 2)),
            (new Vector3(-edge, 0, 0), new Vector3(2, 8, 2 * edge)), (new Vector3(edge, 0, 0), new Vector3(2, 8, 2 * edge)),
        })
            solids.Box(pos, 0, size, "Boundary");

        Fields(layout, mats, batch, rng);
        RoadsideTrees(layout, mats, batch, solids, rng);
        EdgeForest(mats, batch, rng, edge);
        Farmsteads(layout, mats, batch, solids, rng);
        Hills(mats, batch, rng);
    }

    // Whether a point is clear of every road by `clearance` metres and outside the cities.
    private static bool Clear(WorldLayout layout, Vector3 p, float clearance, float cityMargin = 45f)
    {
        // Zero is a valid city index, so only a negative result means open country.
        if (layout.CityAt(p, cityMargin) >= 0) return false;
        var q = layout.Roads.Nearest(p, out _, out _);
        // Height is dropped from p alone, so this is a distance over the ground as long as the
        // road points lie at y = 0.
        return Vector3.Distance(q, new Vector3(p.X, 0, p.Z)) >= clearance;
    }

    private static void Fields(WorldLayout layout, WorldMaterials mats, StaticMeshMerger batch, Random rng)
    {
        var crops = new[] { Color.Rgb(150, 170, 70), Color.Rgb(190, 175, 90), Color.Rgb(120, 150, 60), Color.Rgb(170, 150, 100), Color.Rgb(100, 140, 70) };
        var hedge = Color.Rgb(60, 100, 45);
        float edge = WorldLayout.PlainHalfSize - 40f;
        // These are 140 attempts, not 140 fields: a rejected spot is not tried again.
        for (int k = 0; k < 140; k++)
        {
            var c = new Vector3((rng.NextSingle() * 2 - 1) * edge, 0, (rng.NextSingle() * 2 - 1) * edge);
            float w = 60 + rng.NextSingle() * 90, d = 60 + rng.NextSingle() * 90;
            float heading = rng.NextSingle() * 40f - 20f;
            // Half the diagonal is the radius of a circle that holds the field at any heading, so
            // testing the centre is enough. A field of 90 by 120 m has a reach of 75 and needs its
            // centre 87 m from roads and 105 m from cities.
            float reach = MathF.Sqrt(w * w + d * d) / 2;
            if (!Clear(layout, c, reach + 12f, reach + 30f)) continue;
            var col = crops[rng.Next(crops.Length)];
            var b = batch.At(mats.Grass, c);
            WorldShapes.Ground(b, c + new Vector3(0, -0.03f, 0), heading, w, d, col.Scale(1.6f), 16f);
            var plain = batch.At(mats.Foliage, c, 400);
            var m = MathUtil.Yaw(heading);
            Vector3 Corner(float x, float z) => c + Vector3.Transform(new Vector3(x * w / 2, 0, z * d / 2), m);
            // The corners go round the field in order, so each neighbouring pair is one side, and
            // the modulo below joins the last back to the first.
            var corners = new[] { Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1) };
            for (int e = 0; e < 4; e++)
            {
                var a = corners[e];
                var z = corners[(e + 1) % 4];
                float len = Vector3.Distance(a, z);
                WorldShapes.Block(plain, (a + z) / 2, MathUtil.HeadingDegrees(z - a), new Vector3(1.2f, 1.4f, len), hedge);
            }
        }
    }

    private static void RoadsideTrees(WorldLayout layout, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        var g = layout.Roads;
        foreach (var chain in g.Roads)
        {
            if (chain.Length < 3) continue; // the city streets are two-point roads
            for (int i = 1; i < chain.Length; i++)
            {
                var a = g.Nodes[chain[i - 1]];
                var b = g.Nodes[chain[i]];
                var dir = Vector3.Normalize(b - a);
                var right = new Vector3(-dir.Z, 0, dir.X);
                float seg = Vector3.Distance(a, b);
                // Stopping short of the segment's end keeps a shared node from being tried twice,
                // as the next segment starts there. A 30 m segment tries 0, 9, 18 and 27 m on both
                // sides, and about a quarter of those eight spots pass the draw below.
                for (float s = 0; s < seg; s += 9f)
                    foreach (int side in new[] { -1, 1 })
                    {
                        if (rng.NextSingle() > 0.24f) continue;
                        // Multiplying two draws crowds the trees towards the road: offsets run
                        // from 11 to 56 m but average about 22 m.
                        float off = 11f + rng.NextSingle() * rng.NextSingle() * 45f;
                        var p = a + dir * s + right * (side * off);
                        // The offset already clears this segment; the test catches spots that fall
                        // near another road, round a bend or by a city.
                        if (!Clear(layout, p, 9f)) continue;
                        var plain = batch.At(mats.Foliage, p, 80);
                        if (rng.NextSingle() < 0.35f) Props.Conifer(plain, p, rng, 0.9f + rng.NextSingle() * 0.6f);
                        else Props.Tree(plain, p, rng, 0.9f + rng.NextSingle() * 0.6f);
                        solids.Box(p, 0, new Vector3(0.5f, 3f, 0.5f), "Trunk");
                    }
            }
        }
    }

    // A belt of conifers inside the walls so the plain ends in woods rather than at a line.
    private static void EdgeForest(WorldMaterials mats, StaticMeshMerger batch, Random rng, float edge)
    {
        for (float s = -edge; s <= edge; s += 9f)
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                for (int row = 0; row < 2; row++)
                {
                    // The first row stands 6 to 11 m inside the wall and the second 15 to 20 m, so
                    // the rows never mix.
                    float inset = 6f + row * 9f + rng.NextSingle() * 5f;
                    var p = dx != 0
                        ? new Vector3(dx * (edge - inset), 0, s + rng.NextSingle() * 4f)
                        : new Vector3(s + rng.NextSingle() * 4f, 0, dz * (edge - inset));
                    Props.Conifer(batch.At(mats.Foliage, p, 60), p, rng, 1.1f + rng.NextSingle() * 0.8f);
                }
    }

    private static void Farmsteads(WorldLayout layout, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        var walls = new[] { Color.Rgb(230, 222, 200), Color.Rgb(200, 120, 90), Color.Rgb(210, 200, 170) };
        var roofs = new[] { Color.Rgb(120, 60, 45), Color.Rgb(80, 80, 88) };
        int placed = 0;
        // The cap on tries ends the loop when few spots suit, so there may be fewer than 18 farms.
        for (int tries = 0; tries < 400 && placed < 18; tries++)
        {
            var p = new Vector3((rng.NextSingle() * 2 - 1) * 1000f, 0, (rng.NextSingle() * 2 - 1) * 1000f);
            if (!Clear(layout, p, 24f, 80f)) continue;
            var nearest = layout.Roads.Nearest(p, out _, out _);
            // Together with the clearance above, this keeps a farm between 24 and 70 m from its
            // nearest road.
            if (Vector3.Distance(nearest, p) > 70f) continue;
            // The quarter turn points the house's local X axis, its 10 m length, at the road.
            float heading = MathUtil.HeadingDegrees(nearest - p) + 90f;
            var wall = walls[rng.Next(walls.Length)];
            var plain = batch.At(mats.Plain, p, 300);
            WorldShapes.Walls(batch.At(mats.Facade, p), p, heading, new Vector3(10f, 7f, 8f), wall, 4f, 3.5f);
            WorldShapes.GableRoof(plain, p + new Vector3(0, 7f, 0), heading, 10f, 8f, 3.5f, roofs[rng.Next(roofs.Length)], wall);
            solids.Box(p, heading, new Vector3(10f, 7f, 8f), "Farmhouse");
            // The barn is set 14 m along that axis, towards the road. Half its 12 m length takes
            // it 20 m from p, within the 24 m that Clear kept free, so a larger offset or barn
            // needs more clearance.
            var barn = p + Vector3.Transform(new Vector3(14f, 0, 4f), MathUtil.Yaw(heading));
            WorldShapes.Block(plain, barn, heading, new Vector3(12f, 6f, 9f), Color.Rgb(150, 50, 40));
            WorldShapes.GableRoof(plain, barn + new Vector3(0, 6f, 0), heading, 12f, 9f, 3f, Color.Rgb(70, 70, 75), Color.Rgb(150, 50, 40));
            solids.Box(barn, heading, new Vector3(12f, 6f, 9f), "Barn");
            placed++;
        }
    }

    private static void Hills(WorldMaterials mats, StaticMeshMerger batch, Random rng)
    {
        var low = Color.Rgb(86, 124, 64);
        var high = Color.Rgb(120, 130, 100);
        // Each hill stays smaller than two merge cells, so hills beyond sight are not drawn.
        for (int k = 0; k < 90; k++)
        {
            // Hills are 4 degrees apart and the jitter is under 3, so they keep their order round
            // the ring.
            float a = k * MathF.Tau / 90 + rng.NextSingle() * 0.05f;
            float dist = 1220f + rng.NextSingle() * 260f;
            var p = new Vector3(MathF.Cos(a) * dist, 0, MathF.Sin(a) * dist);
            float r = 100f + rng.NextSingle() * 45f, h = 45f + rng.NextSingle() * 80f;
            // The tallest hill is just under 125 m, which keeps the blend within 0 to 1: a 50 m
            // hill gets a peak 0.4 of the way to the high colour.
            WorldShapes.Cone(batch.At(mats.Hills, p, 40), p, r, h, 7, low, Color.Lerp(low, high, h / 125f), rng.NextSingle());
        }
    }
}
