using Coachline.Engine;
using Coachline.Vehicle;

namespace Coachline.Game.Driving;

/// <summary>
/// A held on-screen control that ramps its value up while pressed and back down when released,
/// like a keyboard axis; with the defaults it takes a third of a second each way. On an
/// on-screen pedal it is what the pedal reads.
/// </summary>
public class IsPressing : Behaviour, IPointerHandler, IRampedControl
{
    public float input = 0;
    public float sensitivity = 3;
    public float gravity = 3;
    public bool pressing = false;

    float IRampedControl.Value => input;

    public void OnPointerDown() => pressing = true;

    public void OnPointerUp() => pressing = false;

    /// <summary>Lets another object hold or release the control.</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    public override void OnFrame()
    {
        float dt = GameTime.FrameSeconds;
        input += pressing ? sensitivity * dt : -gravity * dt;
        input = MathUtil.Clamp01(input);
    }

    public override void OnDisabled()
    {
        // A control that vanishes under the finger must not stay held.
        pressing = false;
        input = 0;
    }
}
