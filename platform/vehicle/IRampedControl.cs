namespace Coachline.Vehicle;

/// <summary>
/// A held on-screen control that ramps its own value while held and released. A pedal of
/// <see cref="MobileControlsView"/> that carries one (a component on the pedal's object) reads
/// its value instead of ramping itself. Read on physics and frame steps, main thread.
/// </summary>
public interface IRampedControl
{
    /// <summary>The ramped value now, 0..1.</summary>
    float Value { get; }
}
