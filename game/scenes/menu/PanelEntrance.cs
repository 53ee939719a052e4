using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Scenes.Menu;

/// <summary>
/// Entrance tracks for panels on a UI animator: each time the flag turns true the panel fades in
/// while its content slides in from an offset and grows from a smaller scale.
/// </summary>
public static class PanelEntrance
{
    public const float Seconds = 0.3f;

    /// <summary>Fades `fade` in; moves `content` from `offset` (reference pixels) and `fromScale` to where it was built.</summary>
    public static void Add(AnimationController controller, string flag, UiRect fade, UiRect content, Vector2 offset, float fromScale = 1f)
    {
        var home = content.Position;
        controller.Entrance(flag, Seconds, t =>
        {
            fade.Alpha = t;
            content.Position = home + offset * (1 - t);
            content.Scale = fromScale + (1 - fromScale) * t;
        });
    }
}
