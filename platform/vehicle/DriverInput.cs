using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The player's driving input from the keyboard (arrows and the bound keys, WASD and Space by default), a
/// gamepad and the on-screen controls, merged into one steer, throttle, brake and handbrake.
/// Read on physics steps (main thread); the keyboard's steering is eased so that a tap does not
/// throw the wheel to full lock.
/// </summary>
public sealed class DriverInput
{
    public const float KeySteerRate = 2.5f;
    public const float KeyReturnRate = 4f;

    private readonly DriveKeys _defaults = new();
    private float _keySteer;

    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public bool Handbrake { get; private set; }

    public void Read(InputState input, MobileControlsView screen, float dt, DriveKeys? keys = null)
    {
        keys ??= _defaults;
        float keyTarget = (keys.RightHeld(input) ? 1f : 0f) - (keys.LeftHeld(input) ? 1f : 0f);
        if (keyTarget != 0f && MathF.Sign(keyTarget) != MathF.Sign(_keySteer)) _keySteer = 0f;
        _keySteer = MathUtil.MoveTowards(_keySteer, keyTarget, (keyTarget == 0f ? KeyReturnRate : KeySteerRate) * dt);
        float keyThrottle = keys.AccelerateHeld(input) ? 1f : 0f;
        float keyBrake = keys.BrakeHeld(input) ? 1f : 0f;

        float padSteer = Finite(input.GamepadStick.X);
        float padThrottle = Finite(input.GamepadThrottle);
        float padBrake = Finite(input.GamepadBrake);

        float screenSteer = screen?.Steer ?? 0f, screenThrottle = screen?.Throttle ?? 0f, screenBrake = screen?.Brake ?? 0f;

        Steer = Math.Clamp(_keySteer + padSteer + screenSteer, -1f, 1f);
        Throttle = Math.Clamp(Math.Max(keyThrottle, Math.Max(padThrottle, screenThrottle)), 0f, 1f);
        Brake = Math.Clamp(Math.Max(keyBrake, Math.Max(padBrake, screenBrake)), 0f, 1f);
        Handbrake = keys.HandbrakeHeld(input);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
