using Coachline.Engine;

namespace Coachline.Vehicle;

/// <summary>
/// The keys the player drives with. Each action has one key the player may rebind; the arrow
/// keys always work as well for the pedals and the steering. Main thread.
/// </summary>
public sealed class DriveKeys
{
    public Key Accelerate { get; set; } = Key.W;
    public Key Brake { get; set; } = Key.S;
    public Key SteerLeft { get; set; } = Key.A;
    public Key SteerRight { get; set; } = Key.D;
    public Key Handbrake { get; set; } = Key.Space;

    public bool AccelerateHeld(InputState input) => input.IsHeld(Key.Up) || Held(input, Accelerate);
    public bool BrakeHeld(InputState input) => input.IsHeld(Key.Down) || Held(input, Brake);
    public bool LeftHeld(InputState input) => input.IsHeld(Key.Left) || Held(input, SteerLeft);
    public bool RightHeld(InputState input) => input.IsHeld(Key.Right) || Held(input, SteerRight);
    public bool HandbrakeHeld(InputState input) => Held(input, Handbrake);

    private static bool Held(InputState input, Key k) => k != Key.None && input.IsHeld(k);
}
