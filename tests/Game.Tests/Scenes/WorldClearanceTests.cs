namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// Nothing solid of the built driving world may stand where a coach drives: over the width of
/// every road, and between each depot's start place and its street.
/// </summary>
[Collection(RunStateCollection.Name)]
public class WorldClearanceTests
{
    // What a coach keeping to its lane sweeps: nearly the full road width, from just above kerb
    // height to above the roof line of a low obstacle.
    private const float DrivenHalfWidth = 3.5f;
    private const float Low = 0.3f, High = 3f;
    private const float Spacing = 2f;

    [Fact]
    public void No_solid_stands_on_any_road()
    {
        using var g = Start();
        var solids = Solids(g.Scene);
        var roads = WorldLayout.Create().Roads;
        var hits = new List<string>();
        foreach (var e in roads.Edges)
        {
            var a = roads.Nodes[e.A];
            var b = roads.Nodes[e.B];
            var dir = Vector3.Normalize(b - a);
            var across = new Vector3(-dir.Z, 0, dir.X);
            var near = solids.Where(s => s.Bounds.Overlaps(Aabb.AroundSegment(a, b, DrivenHalfWidth))).ToList();
            if (near.Count == 0) continue;
            int stations = (int)MathF.Ceiling(e.Length / Spacing);
            for (int k = 0; k <= stations; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)stations);
                foreach (var s in near)
                    if (s.Box.HitsUpright(p, across, -DrivenHalfWidth, DrivenHalfWidth, Low, High))
                        hits.Add($"{s.Name} at ({p.X:F1}, {p.Z:F1})");
            }
        }
        Assert.True(hits.Count == 0, "solids on the road: " + string.Join("; ", hits.Distinct().Take(12)));
    }

    [Fact]
    public void Every_depot_is_a_fenced_yard_a_coach_can_leave_for_its_street()
    {
        using var g = Start();
        var solids = Solids(g.Scene);
        var layout = WorldLayout.Create();
        // The longest and widest coach of the fleet.
        var bodies = g.Scene.FindAllIncludingInactive("BodyCollider").Select(o => o.Get<BoxVolume>().Size).ToList();
        Assert.NotEmpty(bodies);
        float halfLength = bodies.Max(s => s.Z) / 2, halfWidth = bodies.Max(s => s.X) / 2;

        for (int p = 0; p < layout.DepotStarts.Count; p++)
        {
            var marker = g.Object("MyPlayerIntailPos" + p).Transform.Position;
            var yard = layout.Cities[layout.DepotStarts[p].City].DepotYard;
            Assert.True(yard.Contains(marker), $"start {p} is outside its yard");
            Assert.True(solids.Count(s => s.Name == "Fence" && yard.Contains(s.Box.Centre, 1f)) >= 3, $"yard {p} lost its fences");
            Assert.True(solids.Count(s => s.Name == "Board" && yard.Contains(s.Box.Centre, 1f)) >= 2, $"yard {p} lost its boards");

            // The coach's footprint swept sideways from the start place out to the street's centre line.
            var street = layout.Roads.Nearest(marker, out _, out _);
            var flat = new Vector3(marker.X, 0, marker.Z);
            var outwards = Vector3.Normalize(street - flat);
            var along = new Vector3(-outwards.Z, 0, outwards.X);
            float reach = Vector3.Distance(street, flat);
            for (float s = -halfLength; s <= halfLength + 0.01f; s += 0.5f)
                foreach (var solid in solids)
                    Assert.False(solid.Box.HitsUpright(flat + along * s, outwards, -halfWidth, reach, Low, High),
                        $"{solid.Name} blocks the way out of depot {p}");
        }
    }

    [Fact]
    public void Every_depot_start_faces_a_clear_way_onto_its_street()
    {
        using var g = Start();
        var solids = Solids(g.Scene);
        var layout = WorldLayout.Create();
        var bodies = g.Scene.FindAllIncludingInactive("BodyCollider").Select(o => o.Get<BoxVolume>().Size).ToList();
        float halfLength = bodies.Max(s => s.Z) / 2, halfWidth = bodies.Max(s => s.X) / 2;

        for (int p = 0; p < layout.DepotStarts.Count; p++)
        {
            var start = g.Object("MyPlayerIntailPos" + p).Transform;
            var ahead = Vector3.Normalize(new Vector3(start.Forward.X, 0, start.Forward.Z));
            var flat = new Vector3(start.Position.X, 0, start.Position.Z);
            // Driving straight on, the coach's front reaches the street's centre line with nothing in its way.
            var street = layout.Roads.Nearest(flat, out _, out _);
            var toStreet = street - flat;
            var side = Vector3.Normalize(new Vector3(toStreet.X, 0, toStreet.Z));
            float reach = Vector3.Dot(toStreet, side) / Vector3.Dot(ahead, side) + halfLength;
            Assert.True(reach > 0 && reach < 60f, $"depot {p} does not face its street");
            var right = new Vector3(-ahead.Z, 0, ahead.X);
            for (float s = -halfWidth; s <= halfWidth + 0.01f; s += 0.5f)
                foreach (var solid in solids)
                    Assert.False(solid.Box.HitsUpright(flat + right * s, ahead, -halfLength, reach, Low, High),
                        $"{solid.Name} stands ahead of the coach at depot {p}");
        }
    }

    private static GameTestHost Start()
    {
        PlayerVehicle.Active = null;
        var game = new GameTestHost();
        GamePlayScene.Register(game.Runtime.Scenes);
        game.Register("MainMenu", s => s.Create("MenuRoot"));
        game.Prefs.SetInt(PrefKeys.PlayerIntailPos, 0);
        game.Load(SceneNames.GamePlay);
        return game;
    }

    // Every static solid box of the scene, shown or not: a hidden one may be shown later.
    private static List<Solid> Solids(Scene scene) =>
        scene.AllComponents<BoxVolume>()
            .Where(c => !c.IsTrigger && c.OwningBody == null)
            .Select(c => { var box = WorldBox.Of(c); return new Solid(c.Object.Name, box, box.Bounds()); })
            .ToList();

    private sealed record Solid(string Name, WorldBox Box, Aabb Bounds);

    private readonly record struct Aabb(Vector3 Min, Vector3 Max)
    {
        public bool Overlaps(Aabb o) =>
            Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

        public static Aabb AroundSegment(Vector3 a, Vector3 b, float margin) =>
            new(Vector3.Min(a, b) - new Vector3(margin, -Low, margin), Vector3.Max(a, b) + new Vector3(margin, High, margin));
    }

    // A collider's box in the world: its centre, its three (scaled) axes and half its size along each.
    private readonly record struct WorldBox(Vector3 Centre, Vector3[] Axes, Vector3 Half)
    {
        public static WorldBox Of(BoxVolume c)
        {
            var m = c.Object.Transform.LocalToWorld;
            var axes = new[] { new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33) };
            return new WorldBox(Vector3.Transform(c.Center, m), axes, c.Size / 2);
        }

        public Aabb Bounds()
        {
            var ext = Vector3.Zero;
            for (int i = 0; i < 3; i++) ext += Vector3.Abs(Axes[i] * Half[i]);
            return new Aabb(Centre - ext, Centre + ext);
        }

        /// <summary>
        /// Whether the box holds any point origin + across·u + up·h with u in [u0, u1] and h in
        /// [h0, h1]: the upright rectangle is clipped by the box's six faces, exactly.
        /// </summary>
        public bool HitsUpright(Vector3 origin, Vector3 across, float u0, float u1, float h0, float h1)
        {
            var poly = new List<Vector2> { new(u0, h0), new(u1, h0), new(u1, h1), new(u0, h1) };
            for (int i = 0; i < 3 && poly.Count > 0; i++)
            {
                var a = Axes[i];
                float inv = 1f / a.LengthSquared();
                float k = Vector3.Dot(origin - Centre, a) * inv, bu = Vector3.Dot(across, a) * inv, ch = a.Y * inv;
                // Touching a face is no hit: the box must reach a millimetre into the rectangle.
                float limit = Half[i] - 1e-3f;
                poly = Clip(poly, bu, ch, limit - k);
                poly = Clip(poly, -bu, -ch, limit + k);
            }
            return poly.Count > 0;
        }

        // Keeps the part of a convex polygon where bu·u + ch·h <= d.
        private static List<Vector2> Clip(List<Vector2> poly, float bu, float ch, float d)
        {
            var result = new List<Vector2>(poly.Count + 1);
            for (int i = 0; i < poly.Count; i++)
            {
                var p = poly[i];
                var q = poly[(i + 1) % poly.Count];
                float fp = bu * p.X + ch * p.Y - d, fq = bu * q.X + ch * q.Y - d;
                if (fp <= 0) result.Add(p);
                if ((fp < 0 && fq > 0) || (fp > 0 && fq < 0)) result.Add(Vector2.Lerp(p, q, fp / (fp - fq)));
            }
            return result;
        }
    }
}
