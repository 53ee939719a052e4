namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class GuidanceAndAlightingTests
{
    /// <summary>
    /// From every depot the first arrow lies just beyond the coach's nose and the next follow
    /// close behind, so the way is there in front of the coach rather than far off down the road.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_start_guide_begins_right_in_front_of_the_coach_at_each_depot(int depot)
    {
        using var game = new GameSession();
        game.MenuToDriving(startPoint: depot);
        game.RunUntil(() => game.Shown("StartGuideArrows"), 2, "the start guide");

        var coach = game.Coach.Transform;
        var fleet = game.Runtime.Find("StartStopGuide").Get<Coachline.Game.View.StartStopGuide>().Fleet;
        float length = fleet.Visual(fleet.ActiveIndex).Design.Length;
        var forward = Vector3.Normalize(coach.Forward * new Vector3(1, 0, 1));
        var nose = coach.Position * new Vector3(1, 0, 1) + forward * (length / 2);
        var vertices = game.Runtime.Find("StartGuideArrows").Get<MeshVisual>().Mesh.Vertices;
        // Each chevron is two quads: eight corners.
        var arrows = Enumerable.Range(0, vertices.Length / 8)
            .Select(a => vertices.Skip(a * 8).Take(8).Aggregate(Vector3.Zero, (sum, v) => sum + v) / 8 * new Vector3(1, 0, 1))
            .ToList();
        var near = arrows.Select(a => Vector3.Distance(a, nose)).Order().ToList();

        Assert.True(near[0] < 6f, $"the first arrow is {near[0]:F1} m from the nose");
        Assert.True(Vector3.Dot(arrows[0] - nose, forward) > 0f, "the first arrow is ahead of the coach, not under it");
        Assert.True(near.Count(d => d < 25f) >= 3, $"arrows within 25 m of the nose: {string.Join(", ", near.Take(4).Select(d => d.ToString("F1")))}");
        for (int k = 1; k < Math.Min(4, arrows.Count); k++)
            Assert.InRange(Vector3.Distance(arrows[k - 1], arrows[k]), 4f, 10f);
    }

    [Fact]
    public void Arrows_lead_to_the_first_stop_and_alighting_passengers_step_out_of_the_door_and_walk_away()
    {
        using var game = new GameSession();
        game.MenuToDriving(startPoint: 0);

        // Before any job: a beacon over London's starting bay and arrows on the road to it.
        game.RunUntil(() => game.Shown("StartGuideBeacon"), 2, "the start guide");
        Assert.True(game.Shown("StartGuideArrows"));
        var bay = game.Runtime.Find(GameSession.StartZone(0)).Transform.Position;
        var beacon = game.Runtime.Find("StartGuideBeacon").Transform.Position;
        Assert.True(Vector3.Distance(bay * new Vector3(1, 0, 1), beacon * new Vector3(1, 0, 1)) < 0.5f, "the beacon stands over London's stop");
        var arrows = game.Runtime.Find("StartGuideArrows").Get<MeshVisual>().Mesh;
        Assert.True(arrows.TriangleCount >= 8, "arrows on the road");

        // With a job under way the job's own route takes over.
        game.PlaceAt(GameSession.StartZone(0));
        game.TakeJob(route: 0);
        game.Step(30);
        Assert.False(game.Shown("StartGuideBeacon"));
        Assert.False(game.Shown("StartGuideArrows"));

        game.PlaceAt(GameSession.FinalZone(1));
        game.RunUntil(() => game.Shown("EndPointDoorOpenBtn"), 15, "the arrival");
        game.Press("EndPointDoorOpenBtn");
        var door = game.Runtime.Find("MyBusPessangerPos0") ?? game.Runtime.FindIncludingInactive("MyBusPessangerPos0");
        var coach = game.Coach.Transform;
        var figure = game.Runtime.FindIncludingInactive("SwatPessagers0").FindChild("Figure").Transform;

        // The first passenger steps out 8 s after the press; a second later its figure is out of
        // the door on the door side, and it keeps walking away.
        game.RunUntil(() => game.Runtime.FindIncludingInactive("SwatPessagers0").Transform.Parent == null, 10, "the first passenger out");
        game.Step(60);
        var doorSide = Vector3.Transform(-Vector3.UnitX, coach.Rotation);
        float outside = Vector3.Dot(figure.Position - coach.Position, doorSide);
        Assert.True(outside > 1.8f, $"the figure stands {outside:F1} m out from the coach's centre line on the door side");
        float away = Vector3.Distance(figure.Position, door.Transform.Position);
        game.Step(120);
        Assert.True(Vector3.Distance(figure.Position, door.Transform.Position) > away + 1.5f, "it walks away");

        // Closing the doors puts everyone back, figures included.
        game.RunUntil(() => game.Shown("EndPointDoorCloseBtn"), 20, "everyone out");
        game.Press("EndPointDoorCloseBtn");
        game.Step();
        Assert.Equal(Vector3.Zero, figure.LocalPosition);
    }
}
