using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Vehicle;

namespace Coachline.Game.View;

/// <summary>
/// Puts an <see cref="IsPressing"/> on each on-screen pedal, so the pointer held on a pedal is
/// ramped by it and the coach reads its value. The rates are the pedals' own (a quick rise, a
/// quicker fall), so the feel of the pedals stays as it was tuned. Scene start, main thread.
/// </summary>
public sealed class PedalPresses : Behaviour
{
    public IsPressing Accelerator { get; private set; }
    public IsPressing Brake { get; private set; }

    public override void OnStart()
    {
        var controls = MobileControlsView.For(Object.Scene);
        Accelerator = Attach(controls.Object.FindChild(MobileControlsView.AcceleratorPedalName));
        Brake = Attach(controls.Object.FindChild(MobileControlsView.BrakePedalName));
    }

    private static IsPressing Attach(SceneObject pedal)
    {
        if (pedal == null) return null;
        var press = pedal.Get<IsPressing>() ?? pedal.Attach<IsPressing>();
        press.sensitivity = MobileControlsView.RiseRate;
        press.gravity = MobileControlsView.FallRate;
        return press;
    }
}
