using Coachline.Engine;

namespace Coachline.Game.View;

/// <summary>
/// Feedback for a knock against a wall, a fence or another vehicle: the driving camera shakes
/// for a moment (the collision sound plays anyway). Light touches under
/// <see cref="MinSpeed"/> m/s do not shake. Collision reports, main thread.
/// </summary>
public sealed class BumpShake : Behaviour
{
    public ChaseCamera Camera;

    /// <summary>Closing speed (m/s) below which a contact is only a touch.</summary>
    public float MinSpeed = 0.8f;

    public override void OnCollision(Collision collision)
    {
        if (collision == null || collision.Speed < MinSpeed) return;
        Camera.Bump(collision.Speed);
    }
}
