namespace Coachline.Game.State;

/// <summary>The driving actions the player can bind to keys, in the order the options list them.</summary>
public enum DriveAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Camera,
    Headlights,
    Pause,
    /// <summary>Step out of the standing coach to walk round it, and back in.</summary>
    WalkAround,
}
