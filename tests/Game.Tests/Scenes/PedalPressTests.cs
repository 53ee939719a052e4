/*
 * Holds the pointer on the accelerator pedal of the driving scene and follows the press from
 * IsPressing through the view's Throttle to the active vehicle, with its rise, its fall and its
 * reset when a pause hides the pedals.
 */
namespace Coachline.Game.Tests.Scenes;

[Collection(RunStateCollection.Name)]
public class PedalPressTests
{
    [Fact]
    public void The_accelerator_pedal_is_ramped_by_its_IsPressing_and_reset_when_it_hides()
    {
        PlayerVehicle.Active = null;
        using var g = new GameTestHost();
        GameScenes.Register(g.Runtime.Scenes);
        g.Load(SceneNames.GamePlay);
        g.RunSeconds(1);
        var view = MobileControlsView.For(g.Scene);
        var pedal = g.Scene.FindIncludingInactive(MobileControlsView.AcceleratorPedalName);
        var press = pedal.Get<IsPressing>();
        Assert.NotNull(press);
        Assert.NotNull(g.Scene.FindIncludingInactive(MobileControlsView.BrakePedalName).Get<IsPressing>());

        var input = g.Runtime.Input;
        input.PointerPosition = pedal.Get<UiRect>().ComputeRect().Center;
        input.PointerHeld = true;
        g.Step(6);
        Assert.True(press.pressing);
        // Six steps of 1/60 second make the 0.1 second by which the rate is multiplied.
        Assert.Equal(MobileControlsView.RiseRate * 0.1f, press.input, 4);
        Assert.Equal(press.input, view.Throttle);
        g.RunSeconds(1);
        Assert.Equal(1f, view.Throttle);
        Assert.Equal(1f, PlayerVehicle.Active.Throttle);

        input.PointerHeld = false;
        g.Step(6);
        Assert.False(press.pressing);
        // The fall starts from the full 1 reached above and again lasts six steps, so FallRate
        // times 0.1 is taken off.
        Assert.Equal(1f - MobileControlsView.FallRate * 0.1f, view.Throttle, 4);

        // Held down when the pause hides the pedals: let go at once.
        input.PointerHeld = true;
        g.Step(10);
        g.Host.PressKey(Key.P);
        g.Step();
        Assert.False(press.pressing);
        Assert.Equal(0f, press.input);
        Assert.Equal(0f, view.Throttle);
    }
}
