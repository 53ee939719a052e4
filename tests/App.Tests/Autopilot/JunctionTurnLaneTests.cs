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
        Assert.True(leastOut >= HalfWidth - Margin, $"going out, the line comes to {leastOut:0.00} m of the centre line");
        // It ends back in the middle of its lane.
        Assert.Equal(WorldLayout.LaneOffset, Vector3.Dot(path.PointAt(path.Length), WorldLayout.LaneSide(outDir)), 0.05f);
    }
}
