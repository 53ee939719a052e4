using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// Marks an object as a walking character for <see cref="PlayerMove"/>. It carries no logic: the
/// walker moves its transform directly, without collision tests or gravity.
/// </summary>
public sealed class WalkingCharacter : Component
{
}
