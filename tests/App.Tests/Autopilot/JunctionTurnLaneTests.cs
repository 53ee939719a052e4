namespace Coachline.App.Tests.Autopilot;

// The line planned through a junction turn keeps the coach on its own side of both roads: the
// oncoming lanes, and the vehicles waiting at the stop lines there, are left clear.
public class JunctionTurnLaneTests
{
    /// <summary>The coach's half width, and how far its side may come over towards the centre line, metres.</summary>
    private const float HalfWidth = 1.275f, Margin = 0.3f;

    /// <summary>The stop lines stand this far from a junction's middle; beyond them the oncoming traffic has its lane.</summary>
    private const float BoxRadius = 10f;

    [Theory]
    [InlineData("left", 0f)]
    [InlineData("right", 0f)]
    [InlineData("left", 90f)]
    [InlineData("right", 217f)]
    public void A_turn_at_a_crossroads_stays_in_the_coach_s_lane(string turn, float headingDegrees)
    {
        // Along one road into the crossroads at the origin, and out along the other.
        float a = headingDegrees * MathF.PI / 180f;
        var inDir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
        var left = new Vector3(inDir.Z, 0, -inDir.X);
        var outDir = turn == "left" ? left : -left;
        var road = new List<Vector3> { -inDir * 100f, Vector3.Zero, outDir * 100f };

        var line = Polyline.Round(RoadPlanner.KeepLeftBetweenTurns(road), kerbOnLeft: WorldLayout.DriveOnLeft);
        var path = LanePath.FromPolyline(line);

        float leastIn = float.MaxValue, leastOut = float.MaxValue;
        for (float s = 0; s <= path.Length; s += 0.5f)
        {
            var p = path.PointAt(s);
            // How far onto the coach's own side of each road's centre line (positive: its own side).
            float ownSideIn = Vector3.Dot(p, WorldLayout.LaneSide(inDir));
            float ownSideOut = Vector3.Dot(p, WorldLayout.LaneSide(outDir));
            if (Vector3.Dot(p, inDir) < -BoxRadius) leastIn = MathF.Min(leastIn, ownSideIn);
            if (Vector3.Dot(p, outDir) > BoxRadius) leastOut = MathF.Min(leastOut, ownSideOut);
        }
        Assert.True(leastIn >= HalfWidth - Margin, $"coming in, the line comes to {leastIn:0.00} m of the centre line");
        // Out of a turn across the road the line holds just clear of that (a centimetre less where the arc's chords cut inside it).
        Assert.True(leastOut >= HalfWidth - Margin - 0.01f, $"going out, the line comes to {leastOut:0.00} m of the centre line");
        // It ends back in the middle of its lane.
        Assert.Equal(WorldLayout.LaneOffset, Vector3.Dot(path.PointAt(path.Length), WorldLayout.LaneSide(outDir)), 0.05f);
    }

    // The line of a coach's rear axle through the whole turn, as the autopilot plans it.
    private static LanePath Planned(IReadOnlyList<Vector3> road) =>
        LanePath.FromPolyline(Polyline.Round(RoadPlanner.KeepLeftBetweenTurns(road), kerbOnLeft: WorldLayout.DriveOnLeft));

    [Theory]
    [InlineData(58f, 3f)]   // towards the kerb, then the road bends on the same way: the bend's inside lane line steps back
    [InlineData(58f, -3f)]
    [InlineData(-58f, 3f)]
    [InlineData(-58f, -3f)]
    public void A_bend_just_after_a_junction_turn_leaves_the_turn_its_arc(float turnDegrees, float bendDegrees)
    {
        // In along -z, a turn at the origin, 20 m on a slight bend (as where a country road's
        // curve leaves a town's corner), then on; left turns have positive angles.
        Vector3 Heading(float degrees) => new(-MathF.Sin(degrees * MathF.PI / 180f), 0, -MathF.Cos(degrees * MathF.PI / 180f));
        var out1 = Heading(turnDegrees);
        var bend = out1 * 20f;
        var road = new List<Vector3> { new(0, 0, 100), Vector3.Zero, bend, bend + Heading(turnDegrees + bendDegrees) * 60f };
        var path = Planned(road);

        // The tightest turning along the line, measured over two metres.
        float tightest = float.PositiveInfinity;
        for (float s = 1f; s + 1f <= path.Length; s += 0.25f)
        {
            float turned = MathF.Acos(Math.Clamp(Vector3.Dot(path.DirectionAt(s - 1f), path.DirectionAt(s + 1f)), -1f, 1f));
            if (turned > 1e-4f) tightest = MathF.Min(tightest, 2f / turned);
        }
        Assert.True(tightest > 0.8f * Polyline.MinKerbTurnRadius, $"the line turns on a radius of {tightest:0.0} m");
    }

    /// <summary>How far the coach's front reaches ahead of its rear axle, metres.</summary>
    private const float FrontReach = 8.8f;

    /// <summary>The town's lamp posts stand this far out from a street's middle and along it from each junction, with this half size, metres.</summary>
    private const float LampOut = 5f, LampAlong = 16f, LampHalf = 0.15f;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Out_of_a_turn_across_the_road_the_front_clears_the_lamp_posts_at_the_far_kerb(float headingDegrees)
    {
        float a = headingDegrees * MathF.PI / 180f;
        var inDir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
        var left = new Vector3(inDir.Z, 0, -inDir.X);
        var outDir = -left;
        var path = Planned(new List<Vector3> { -inDir * 100f, Vector3.Zero, outDir * 100f });

        // The body stands with its rear axle on the line, facing along it; its outer front corner
        // is its left one (the far kerb of the new road is on its left).
        var kerbSide = WorldLayout.LaneSide(outDir);
        float widest = float.NegativeInfinity;
        for (float s = 0; s <= path.Length; s += 0.25f)
        {
            var f = path.DirectionAt(s);
            var corner = path.PointAt(s) + f * FrontReach + new Vector3(f.Z, 0, -f.X) * HalfWidth;
            float along = Vector3.Dot(corner, outDir);
            if (along > LampAlong - 1f && along < LampAlong + 1f) widest = MathF.Max(widest, Vector3.Dot(corner, kerbSide));
        }
        Assert.True(widest < LampOut - LampHalf - Margin, $"the front's corner comes {widest:0.00} m out from the middle of the road by the lamp post");
    }
}
