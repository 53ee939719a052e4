namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class GuidanceAndAlightingTests
{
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
