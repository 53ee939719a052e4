using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>What the traffic sees of the player's coach in a step: where it stands, which way it faces, its size and how fast it goes forwards (m/s).</summary>
public readonly record struct CoachProbe(bool Present, Vector3 Centre, Vector3 Forward, float HalfLength, float HalfWidth, float Speed = 0f)
{
    public static CoachProbe None => new(false, Vector3.Zero, Vector3.UnitZ, 0f, 0f);

    /// <summary>How far round the player on foot drivers see a body, metres.</summary>
    public const float WalkerRadius = 0.3f;

    /// <summary>The player on foot standing or walking at a point: a small round body, facing no way in particular.</summary>
    public static CoachProbe OnFoot(Vector3 at) => new(true, at, Vector3.UnitZ, WalkerRadius, WalkerRadius);
}
