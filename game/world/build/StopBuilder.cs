using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// The unmoving part of a city's stops, fuel station and depot: lay-bys, shelter, boards,
/// canopy, pumps, yard and shed. The zones, outlines and passengers that the game works with
/// are made by the scene builder on top of these.
/// </summary>
public static class StopBuilder
{
    public static void Build(CityLayout city, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        StartStop(city, mats, batch, solids);
        DestinationStop(city, mats, batch, solids);
        FuelStation(city.FuelStation, mats, batch, solids);
        if (city.Depot != null) Depot(city, mats, batch, solids);
    }

    /// <summary>The asphalt lay-by a bay sits in, from the carriageway's edge to the kerb behind the bay.</summary>
    public static void LayBy(BayLayout bay, WorldMaterials mats, StaticMeshMerger batch)
    {
        var b = batch.At(mats.Asphalt, bay.Centre);
        float outer = -bay.Width / 2 - 0.4f, road = bay.Width / 2 + 0.45f;
        float y = RoadBuilder.SurfaceY;
        Vector3 P(float across, float along) => bay.Local(across, along) + new Vector3(0, y, 0);
        var corners = new[] { P(outer, -bay.Length / 2 - 0.5f), P(outer, bay.Length / 2 + 0.5f), P(road, bay.Length / 2 + 8f), P(road, -bay.Length / 2 - 8f) };
        Flat(b, corners[0], corners[1], corners[2], corners[3], Color.White, 8f);
        // A kerb line behind the bay.
        var plain = batch.At(mats.Detail, bay.Centre);
        Flat(plain, P(outer - 0.3f, -bay.Length / 2 - 0.5f) + new Vector3(0, 0.06f, 0), P(outer - 0.3f, bay.Length / 2 + 0.5f) + new Vector3(0, 0.06f, 0),
            P(outer, bay.Length / 2 + 0.5f) + new Vector3(0, 0.06f, 0), P(outer, -bay.Length / 2 - 0.5f) + new Vector3(0, 0.06f, 0), new Color(0.8f, 0.8f, 0.78f), 0f);
    }

    private static void StartStop(CityLayout city, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var bay = city.StartStop;
        LayBy(bay, mats, batch);
        var plain = batch.At(mats.Plain, bay.Centre, 400);
        // The shelter stands behind the waiting places with its open side to the bay.
        float facing = MathUtil.HeadingDegrees(bay.Right);
        var shelterPos = bay.Local(-bay.Width / 2 - 5.6f, 3f);
        Props.Shelter(plain, shelterPos, facing, 6f);
        solids.Box(shelterPos + Vector3.Transform(new Vector3(0, 0, 0.1f), MathUtil.Yaw(facing)), facing, new Vector3(6.2f, 2.6f, 1.6f), "Shelter");
        Board(bay.Local(-bay.Width / 2 - 1.6f, bay.Length / 2 + 1f), MathUtil.HeadingDegrees(-bay.Forward), WorldMaterials.BusStopKey, mats, batch, solids);
        Board(bay.Local(-bay.Width / 2 - 1.6f, -bay.Length / 2 - 1f), MathUtil.HeadingDegrees(-bay.Forward), WorldMaterials.CityKey(city.Index), mats, batch, solids);
    }

    private static void DestinationStop(CityLayout city, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var bay = city.DestinationStop;
        LayBy(bay, mats, batch);
        var plain = batch.At(mats.Detail, bay.Centre, 200);
        float facing = MathUtil.HeadingDegrees(bay.Right);
        Props.Bench(plain, bay.Local(-bay.Width / 2 - 3f, -4f), facing + 180f);
        Props.Bench(plain, bay.Local(-bay.Width / 2 - 3f, 4f), facing + 180f);
        Board(bay.Local(-bay.Width / 2 - 1.6f, bay.Length / 2 + 1f), MathUtil.HeadingDegrees(-bay.Forward), WorldMaterials.ArrivalsKey, mats, batch, solids);
    }

    private static void FuelStation(BayLayout lane, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var paving = batch.At(mats.Pavement, lane.Centre);
        Vector3 P(float across, float along, float y = 0) => lane.Local(across, along) + new Vector3(0, y, 0);
        Flat(paving, P(-13, -22, 0.02f), P(-13, 22, 0.02f), P(9.3f, 22, 0.02f), P(9.3f, -22, 0.02f), new Color(0.85f, 0.85f, 0.85f), 4f);
        var asphalt = batch.At(mats.Asphalt, lane.Centre);
        Flat(asphalt, P(-3.5f, -22, 0.04f), P(-3.5f, 22, 0.04f), P(9.3f, 22, 0.04f), P(9.3f, -22, 0.04f), Color.White, 8f);

        var plain = batch.At(mats.Plain, lane.Centre, 1500);
        var glow = batch.At(mats.Glow, lane.Centre, 100);
        float h = lane.Heading;
        // Canopy over the lane and the pump island, on four columns.
        var red = Color.Rgb(200, 40, 30);
        WorldShapes.Block(plain, P(-1.5f, 0, 5.2f), h, new Vector3(13f, 0.7f, 20f), Color.Rgb(235, 235, 235));
        WorldShapes.Block(plain, P(-1.5f, 0, 5.0f), h, new Vector3(13.1f, 0.25f, 20.1f), red);
        glow.Box(Matrix4x4.CreateTranslation(0, 5.15f, 0) * WorldShapes.Place(P(-1.5f, 0), h), new Vector3(11f, 0.02f, 18f), Color.Rgb(255, 250, 235));
        foreach (float a in new[] { -8f, 8f })
        {
            WorldShapes.Block(plain, P(-5f, a), h, new Vector3(0.5f, 5.2f, 0.5f), Color.Rgb(210, 210, 210));
            solids.Box(P(-5f, a), h, new Vector3(0.6f, 5f, 0.6f), "CanopyColumn");
            Props.Pump(plain, glow, P(-5f, a * 0.45f), h);
            solids.Box(P(-5f, a * 0.45f), h, new Vector3(1.4f, 1.2f, 3f), "Pump");
        }
        WorldShapes.Block(plain, P(4.5f, -8f), h, new Vector3(0.5f, 5.2f, 0.5f), Color.Rgb(210, 210, 210));
        WorldShapes.Block(plain, P(4.5f, 8f), h, new Vector3(0.5f, 5.2f, 0.5f), Color.Rgb(210, 210, 210));
        solids.Box(P(4.5f, -8f), h, new Vector3(0.6f, 5f, 0.6f), "CanopyColumn");
        solids.Box(P(4.5f, 8f), h, new Vector3(0.6f, 5f, 0.6f), "CanopyColumn");
        // The kiosk behind the pumps.
        WorldShapes.Walls(batch.At(mats.Facade, lane.Centre), P(-10f, 4f), h, new Vector3(6f, 3.5f, 12f), Color.Rgb(235, 230, 220), 4f, 3.5f);
        WorldShapes.Block(plain, P(-10f, 4f, 3.5f), h, new Vector3(6.4f, 0.5f, 12.4f), red);
        solids.Box(P(-10f, 4f), h, new Vector3(6f, 3.5f, 12f), "Kiosk");
        // A tall price pylon at the way in.
        var pylon = P(-9f, -17f);
        WorldShapes.SignBoard(plain, batch.At(mats.Signs, lane.Centre), pylon, h + 180f, 3.2f, 0.9f, 3.6f, red, mats.Atlas.Cell(WorldMaterials.FuelKey));
        WorldShapes.SignBoard(plain, batch.At(mats.Signs, lane.Centre), pylon, h, 3.2f, 0.9f, 3.6f, red, mats.Atlas.Cell(WorldMaterials.FuelKey));
        solids.Box(pylon, h, new Vector3(3.2f, 4.5f, 0.4f), "Pylon");
    }

    private static void Depot(CityLayout city, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        var start = city.Depot;
        // The yard's frame: x across to the right (towards the street), z along the coach's heading.
        var yard = city.DepotYard;
        float hl = yard.Length / 2, hw = yard.Width / 2;
        Vector3 P(float across, float along, float y = 0) => yard.Local(across, along) + new Vector3(0, y, 0);
        var asphalt = batch.At(mats.Asphalt, yard.Centre);
        Flat(asphalt, P(-hw, -hl, 0.02f), P(-hw, hl, 0.02f), P(hw + 0.6f, hl, 0.02f), P(hw + 0.6f, -hl, 0.02f), new Color(0.9f, 0.9f, 0.9f), 8f);
        var plain = batch.At(mats.Plain, yard.Centre, 3000);
        var detail = batch.At(mats.Detail, yard.Centre, 3000);
        // Parking lines for four coaches side by side, angled like the player's coach, which stands
        // in the street-side one facing its way out.
        var fwd = Vector3.Transform(-Vector3.UnitZ, MathUtil.Yaw(start.Heading));
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var lift = new Vector3(0, 0.06f, 0);
        for (int k = 0; k < 5; k++)
        {
            var c = new Vector3(start.Position.X, 0, start.Position.Z) + right * (2.25f - k * 4.5f) + lift;
            Flat(detail, c - right * 0.08f - fwd * 8, c - right * 0.08f + fwd * 8, c + right * 0.08f + fwd * 8, c + right * 0.08f - fwd * 8, new Color(0.9f, 0.9f, 0.85f), 0f);
        }
        // The shed at the back of the yard, ahead of the parked coaches.
        var shedWall = Color.Rgb(150, 160, 170);
        var shed = P(-hw + 6f, 18f);
        WorldShapes.Walls(batch.At(mats.Facade, yard.Centre), shed, yard.Heading, new Vector3(12f, 7f, 40f), shedWall, 4f, 3.5f);
        WorldShapes.GableRoof(plain, shed + new Vector3(0, 7f, 0), yard.Heading + 90f, 40f, 12f, 2.5f, Color.Rgb(90, 95, 100), shedWall);
        solids.Box(shed, yard.Heading, new Vector3(12f, 7f, 40f), "DepotShed");
        // Fences on the three sides away from the street. The yard's street side is the kerb, so the
        // side fences and the boards stop short of it: a coach keeping to the lane passes them by.
        var fence = Color.Rgb(120, 120, 120);
        const float fenceGap = 1f, boardGap = 1.5f;
        float fenceEnd = hw - fenceGap;
        Props.Fence(detail, P(-hw, -hl), P(-hw, hl), fence);
        Props.Fence(detail, P(-hw, hl), P(fenceEnd, hl), fence);
        Props.Fence(detail, P(-hw, -hl), P(fenceEnd, -hl), fence);
        solids.Box(P(-hw, 0), yard.Heading, new Vector3(0.3f, 1.5f, yard.Length), "Fence");
        solids.Box(P((fenceEnd - hw) / 2, hl), yard.Heading, new Vector3(fenceEnd + hw, 1.5f, 0.3f), "Fence");
        solids.Box(P((fenceEnd - hw) / 2, -hl), yard.Heading, new Vector3(fenceEnd + hw, 1.5f, 0.3f), "Fence");
        Board(P(hw - boardGap, -hl + 2f), MathUtil.HeadingDegrees(yard.Right), WorldMaterials.DepotKey, mats, batch, solids);
        Board(P(hw - boardGap, hl - 2f), MathUtil.HeadingDegrees(yard.Right), WorldMaterials.DepotKey, mats, batch, solids);
    }

    // A small board on two posts.
    private static void Board(Vector3 p, float heading, string key, WorldMaterials mats, StaticMeshMerger batch, WorldColliders solids)
    {
        WorldShapes.SignBoard(batch.At(mats.Plain, p), batch.At(mats.Signs, p), p, heading, 3f, 0.75f, 2.3f, Color.Rgb(60, 64, 72), mats.Atlas.Cell(key));
        solids.Box(p, heading, new Vector3(3f, 3f, 0.3f), "Board");
    }

    // A flat quad facing up whatever order its corners come in; texture in world metres.
    private static void Flat(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Color color, float tile)
    {
        if (Vector3.Cross(c1 - a, c2 - a).Y < 0) (a, c1, c2, d) = (d, c2, c1, a);
        if (tile <= 0) { b.Quad(a, c1, c2, d, color); return; }
        Vector2 Uv(Vector3 p) => new(p.X / tile, p.Z / tile);
        var n = Vector3.UnitY;
        b.Append(new Mesh
        {
            Vertices = new[] { a, c1, c2, d },
            Normals = new[] { n, n, n, n },
            Uvs = new[] { Uv(a), Uv(c1), Uv(c2), Uv(d) },
            Colors = new[] { color, color, color, color },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        }, Matrix4x4.Identity);
    }
}
