using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>
/// Static solid boxes for what the coach must not drive through: buildings, trunks, posts, walls.
/// The builders list them here; <see cref="Place"/> makes their objects in the order they were listed.
/// </summary>
public sealed class WorldColliders
{
    private readonly record struct Solid(Vector3 BasePos, float Heading, Vector3 Size, string Name);

    private readonly List<Solid> _solids = new();

    public int Count => _solids.Count;

    /// <summary>A box standing on its base at basePos, turned by heading degrees; size in metres.</summary>
    public void Box(Vector3 basePos, float heading, Vector3 size, string name = "Solid") => _solids.Add(new Solid(basePos, heading, size, name));

    /// <summary>Makes one object with a box volume per listed solid under the parent. Main thread, scene build.</summary>
    public void Place(Scene scene, SceneObject parent)
    {
        foreach (var s in _solids)
        {
            var o = scene.Create(s.Name, parent);
            o.Transform.LocalPosition = s.BasePos;
            o.Transform.LocalRotation = MathUtil.Yaw(s.Heading);
            var c = o.Attach<BoxVolume>();
            c.Size = s.Size;
            c.Center = new Vector3(0, s.Size.Y / 2, 0);
        }
    }
}
