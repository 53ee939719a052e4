namespace Coachline.App.Tests.WholeGame;

[Collection(WholeGameCollection.Name)]
public class HudBarsTests
{
    private const string LondonBar = "SwatParkingStartingStopBar";
    private const string TankBar = "RefuelTankBar";

    // What a player sees: the object is live and nothing up its tree fades it out.
    private static bool Drawn(GameSession game, string name)
    {
        var o = game.Runtime.FindIncludingInactive(name);
        return o.IsActiveInTree && o.Get<UiRect>().EffectiveAlpha > 0f;
    }

    [Fact]
    public void A_stop_bar_shows_only_while_its_stop_fills_and_the_pump_shows_the_tank_filling_until_full()
    {
        using var game = new GameSession();
        game.MenuToDriving(startPoint: 0);
        game.PlaceAt(GameSession.StartZone(0));
        game.RunUntil(() => Drawn(game, LondonBar), 3, "the London stop's bar while parked in it");
        game.Step(30);
        Assert.True(Drawn(game, LondonBar));

        // Leaving half way: the stop keeps its (empty) bar object up, but it is not drawn.
        game.Coach.Fuel.Level = game.Coach.Fuel.Capacity * 0.5f;
        game.PlaceAt("SwatFuelStation");
        game.Step(10);
        Assert.True(game.Runtime.FindIncludingInactive(LondonBar).IsActive);
        Assert.False(Drawn(game, LondonBar));
        Assert.False(Drawn(game, "PetrolBar"));

        // At the pump only the tank gauge shows, filling with the tank, until the tank is full.
        Assert.True(Drawn(game, TankBar));
        var gauge = game.Runtime.Find(TankBar).Get<UiImage>();
        var label = game.Runtime.Find(TankBar).FindChild("Label").Get<UiText>();
        float before = gauge.FillAmount;
        Assert.InRange(before, 0.45f, 0.6f);
        Assert.Equal("Refuelling", label.Text);
        game.Step(60);
        Assert.True(gauge.FillAmount > before);
        game.RunUntil(() => label.Text == "Tank full", 15, "a full tank");
        game.Step(240);
        Assert.Equal(1f, gauge.FillAmount);
        Assert.Equal("Tank full", label.Text);

        // Driving off: no bar at all.
        game.PlaceAt(GameSession.FinalZone(1));
        game.Step(10);
        foreach (var bar in new[] { LondonBar, TankBar, "PetrolBar" }) Assert.False(Drawn(game, bar), bar);
    }
}
