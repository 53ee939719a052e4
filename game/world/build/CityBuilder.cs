using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// Builds the unmoving part of one city: its paving, the buildings round every block, the park in
/// the middle, street trees and lights, and the name boards on the roads in. Stops, the fuel
/// station and the depot keep their ground clear (see <see cref="Keepouts"/>).
/// </summary>
public static class CityBuilder
{
    private const float Setback = 9.5f; // from a street's centre line to the building fronts

    public static void Build(WorldLayout layout, CityLayout city, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var rng = new Random(1000 + city.Index * 77);
        var style = CityStyle.For(city.Index);
        var keepouts = Keepouts(city);
        float h = city.HalfExtent;

        // Pavement under the whole grid; the roads and the park lie on top of it.
        WorldShapes.Ground(batch.At(mats.Pavement, city.Centre), city.Centre, 0, 2 * h + 30, 2 * h + 30, Color.White, 4f);

        for (int bz = 0; bz < city.Streets - 1; bz++)
            for (int bx = 0; bx < city.Streets - 1; bx++)
            {
                var min = city.GridPoint(bx, bz);
                var max = city.GridPoint(bx + 1, bz + 1);
                bool centre = bx == (city.Streets - 1) / 2 && bz == (city.Streets - 1) / 2;
                if (centre) Park(city, min, max, mats, batch, solids, rng);
                else BlockBuildings(city, style, min, max, keepouts, mats, batch, solids, rng);
            }

        StreetFurniture(layout, city, keepouts, mats, batch, solids, rng);

        foreach (var sign in city.Signs)
        {
            var cell = mats.Atlas.Cell(WorldMaterials.CityKey(city.Index));
            WorldShapes.SignBoard(batch.At(mats.Plain, sign.Position), batch.At(mats.Signs, sign.Position), sign.Position, sign.Heading,
                6f, 1.5f, 2.2f, Color.Rgb(0, 80, 52), cell);
            solids.Box(sign.Position, sign.Heading, new Vector3(6.2f, 3.8f, 0.4f), "SignPost");
        }
    }

    /// <summary>Ground that buildings, trees and lamps stay off: the stops with their shelters, and the fuel forecourt.</summary>
    public static List<(BayLayout Area, float Margin)> Keepouts(CityLayout city)
    {
        var list = new List<(BayLayout, float)>();
        // The pavement side of a bay is its left (traffic keeps left, the kerb is on the left).
        BayLayout Beside(BayLayout bay, float length, float across, float shift) =>
            new(bay.Local(-shift, 0), bay.Heading, length, across);
        list.Add((Beside(city.StartStop, 44f, 20f, 6f), 0f));
        list.Add((Beside(city.DestinationStop, 44f, 20f, 6f), 0f));
        list.Add((Beside(city.FuelStation, 50f, 32f, 5f), 0f));
        if (city.DepotYard != null) list.Add((city.DepotYard, 2f));
        return list;
    }

    private static bool Blocked(List<(BayLayout Area, float Margin)> keepouts, Vector3 p, float margin)
    {
        foreach (var (area, m) in keepouts) if (area.Contains(p, margin + m)) return true;
        return false;
    }

    private static void BlockBuildings(CityLayout city, CityStyle style, Vector3 min, Vector3 max, List<(BayLayout, float)> keepouts,
        WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        float x0 = min.X + Setback, x1 = max.X - Setback, z0 = min.Z + Setback, z1 = max.Z - Setback;
        var blockCentre = (min + max) / 2;
        bool central = Vector3.Distance(blockCentre, city.Centre) < city.BlockSize * 1.1f;
        // North and south rows run the block's full width; west and east rows fill between them.
        Row(new Vector3(x0, 0, z0), Vector3.UnitX, x1 - x0, 0f);     // front faces north
        Row(new Vector3(x1, 0, z1), -Vector3.UnitX, x1 - x0, 180f);  // front faces south
        Row(new Vector3(x0, 0, z1 - 20f), -Vector3.UnitZ, (z1 - z0) - 40f, 90f);   // front faces west
        Row(new Vector3(x1, 0, z0 + 20f), Vector3.UnitZ, (z1 - z0) - 40f, -90f);  // front faces east

        // A courtyard of grass inside the ring of buildings.
        WorldShapes.Ground(batch.At(mats.Grass, blockCentre), blockCentre + new Vector3(0, 0.02f, 0), 0, x1 - x0 - 36f, z1 - z0 - 36f, Color.White, 16f);

        void Row(Vector3 start, Vector3 along, float length, float heading)
        {
            // `inward` points from the street into the block.
            var rot = MathUtil.Yaw(heading);
            var inward = Vector3.Transform(Vector3.UnitZ, rot);
            float s = rng.NextSingle() * 2f;
            while (s < length - 6f)
            {
                float w = MathF.Min(10f + rng.NextSingle() * 12f, length - s);
                if (w < 6f) break;
                float d = 12f + rng.NextSingle() * 8f;
                var baseCentre = start + along * (s + w / 2) + inward * (d / 2);
                if (!Blocked(keepouts, baseCentre, MathF.Max(w, d) / 2))
                    Building(city, style, baseCentre, heading, w, d, central, mats, batch, solids, rng);
                s += w + (rng.NextSingle() < 0.3f ? 1f + rng.NextSingle() * 3f : 0f);
            }
        }
    }

    private static void Building(CityLayout city, CityStyle style, Vector3 basePos, float heading, float width, float depth, bool central,
        WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        int floors = style.MinFloors + rng.Next(style.MaxFloors - style.MinFloors + 1);
        if (central) floors += rng.Next(style.CentreBonusFloors + 1);
        float height = floors * CityStyle.FloorHeight;
        var wall = style.Walls[rng.Next(style.Walls.Length)];
        wall = wall.Scale(0.92f + rng.NextSingle() * 0.12f);
        var roof = style.Roofs[rng.Next(style.Roofs.Length)];
        bool pitched = rng.NextSingle() < style.PitchedShare && floors <= 4;

        WorldShapes.Walls(batch.At(mats.Facade, basePos, 24), basePos, heading, new Vector3(width, height, depth), wall, 4f, CityStyle.FloorHeight);
        var plain = batch.At(mats.Plain, basePos, 120);
        // A plinth darker than the wall grounds the building on the pavement.
        WorldShapes.Column(plain, basePos, heading, new Vector3(width + 0.1f, 0.6f, depth + 0.1f), wall.Scale(0.7f));
        var top = basePos + new Vector3(0, height, 0);
        if (pitched)
        {
            WorldShapes.GableRoof(plain, top, heading, width, depth, MathF.Min(depth * 0.45f, 5f), roof, wall.Scale(0.95f));
            if (rng.NextSingle() < 0.6f)
            {
                var chimney = top + Vector3.Transform(new Vector3(width * (rng.NextSingle() - 0.5f) * 0.7f, 0, 0), MathUtil.Yaw(heading));
                WorldShapes.Prism(plain, chimney, heading, new Vector3(0.8f, MathF.Min(depth * 0.45f, 5f) + 1f, 0.8f), wall.Scale(0.8f));
            }
        }
        else
        {
            // Flat roof behind a low parapet and, on bigger blocks, a plant room.
            WorldShapes.Prism(plain, top, heading, new Vector3(width + 0.3f, 0.6f, depth + 0.3f), roof);
            if (width * depth > 200f && rng.NextSingle() < 0.6f)
                WorldShapes.Prism(plain, top + new Vector3(0, 0.6f, 0), heading + 90f * rng.Next(2), new Vector3(4f + rng.NextSingle() * 3f, 2.5f, 3f + rng.NextSingle() * 2f), new Color(0.62f, 0.63f, 0.65f));
        }
        // Shop fronts: an awning over the ground floor of some buildings in town.
        if (!pitched && rng.NextSingle() < 0.45f)
        {
            var front = basePos + Vector3.Transform(new Vector3(0, 3.1f, -depth / 2 - 0.7f), MathUtil.Yaw(heading));
            var awning = new[] { Color.Rgb(170, 40, 40), Color.Rgb(30, 90, 60), Color.Rgb(30, 60, 120), Color.Rgb(200, 150, 40) }[rng.Next(4)];
            WorldShapes.Prism(plain, front, heading, new Vector3(width * 0.8f, 0.25f, 1.4f), awning);
        }
        solids.Box(basePos, heading, new Vector3(width, height, depth), "Building");
    }

    private static void Park(CityLayout city, Vector3 min, Vector3 max, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        float x0 = min.X + Setback - 2, x1 = max.X - Setback + 2, z0 = min.Z + Setback - 2, z1 = max.Z - Setback + 2;
        var c = (min + max) / 2;
        WorldShapes.Ground(batch.At(mats.Grass, c), c + new Vector3(0, 0.02f, 0), 0, x1 - x0, z1 - z0, Color.White, 16f);
        var paving = batch.At(mats.Pavement, c);
        WorldShapes.Ground(paving, c + new Vector3(0, 0.03f, 0), 0, x1 - x0, 4f, Color.White, 4f);
        WorldShapes.Ground(paving, c + new Vector3(0, 0.03f, 0), 0, 4f, z1 - z0, Color.White, 4f);
        WorldShapes.Disc(paving, c, 9f, 16, 0.045f, Color.White, 4f);
        var plain = batch.At(mats.Plain, c, 2000);
        // A fountain in the middle.
        plain.Cylinder(Matrix4x4.CreateTranslation(c + new Vector3(0, 0.3f, 0)), 4.5f, 0.6f, 16, new Color(0.75f, 0.74f, 0.7f));
        plain.Cylinder(Matrix4x4.CreateTranslation(c + new Vector3(0, 0.62f, 0)), 4.0f, 0.05f, 16, new Color(0.35f, 0.55f, 0.75f));
        plain.Cylinder(Matrix4x4.CreateTranslation(c + new Vector3(0, 1.5f, 0)), 0.5f, 3f, 8, new Color(0.75f, 0.74f, 0.7f));
        solids.Box(c, 0, new Vector3(9f, 1.2f, 9f), "Fountain");
        for (int k = 0; k < 20; k++)
        {
            var p = new Vector3(x0 + 4 + rng.NextSingle() * (x1 - x0 - 8), 0, z0 + 4 + rng.NextSingle() * (z1 - z0 - 8));
            if (MathF.Abs(p.X - c.X) < 4.5f || MathF.Abs(p.Z - c.Z) < 4.5f || Vector3.Distance(p, c) < 12f) continue;
            Props.Tree(batch.At(mats.Foliage, p, 60), p, rng, 1f + rng.NextSingle() * 0.4f);
            solids.Box(p, 0, new Vector3(0.5f, 3f, 0.5f), "Trunk");
        }
        foreach (var d in new[] { new Vector3(12, 0, 3.2f), new Vector3(-12, 0, -3.2f), new Vector3(3.2f, 0, 12), new Vector3(-3.2f, 0, -12) })
            Props.Bench(batch.At(mats.Detail, c + d, 100), c + d, MathF.Abs(d.X) > MathF.Abs(d.Z) ? 0f : 90f);
    }

    /// <summary>Nearest a lamp post stands to the middle of a junction, metres along the street.</summary>
    public const float LampFromJunction = 28f;

    private static void StreetFurniture(WorldLayout layout, CityLayout city, List<(BayLayout, float)> keepouts, WorldMaterials mats,
        StaticMeshMerger batch, WorldColliders solids, Random rng)
    {
        var g = layout.Roads;
        var nodes = g.Nodes;
        foreach (var chain in g.Roads)
        {
            if (chain.Length != 2) continue;
            var a = nodes[chain[0]];
            var b = nodes[chain[1]];
            if (layout.CityAt((a + b) / 2, 1f) != city.Index) continue;
            float len = Vector3.Distance(a, b);
            var dir = (b - a) / len;
            var right = new Vector3(-dir.Z, 0, dir.X);
            int lampIndex = 0;
            for (float s = 16f; s <= len - 16f; s += 26f)
            {
                var along = a + dir * s;
                bool lampHere = lampIndex++ % 2 == 0;
                foreach (int side in new[] { -1, 1 })
                {
                    if (lampHere && side == (lampIndex % 4 < 2 ? -1 : 1))
                    {
                        // Not in the corner of a junction, where a long vehicle's front swings out as it turns in.
                        var lp = a + dir * MathF.Max(s, LampFromJunction) + right * (side * 5.0f);
                        if (!Blocked(keepouts, lp, 1f))
                        {
                            // The lamp head reaches out over the carriageway.
                            float heading = MathUtil.HeadingDegrees(-right * side);
                            Props.StreetLight(batch.At(mats.Detail, lp, 80), batch.At(mats.Glow, lp, 24), lp, heading, batch.At(mats.LampLight, lp, 20));
                            solids.Box(lp, 0, new Vector3(0.3f, 7f, 0.3f), "LampPost");
                        }
                        continue;
                    }
                    var tp = along + right * (side * 7.6f);
                    if (Blocked(keepouts, tp, 2f)) continue;
                    Props.Tree(batch.At(mats.Foliage, tp, 60), tp, rng, 0.8f + rng.NextSingle() * 0.3f);
                    solids.Box(tp, 0, new Vector3(0.45f, 3f, 0.45f), "Trunk");
                }
            }
        }
    }
}
