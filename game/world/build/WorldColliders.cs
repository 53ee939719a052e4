using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>Static solid boxes for what the coach must not drive through: buildings, trunks, posts, walls.</summary>
public sealed class WorldColliders
{
    private readonly Scene _scene;
    private readonly SceneObject _parent;

    public WorldColliders(Scene scene, SceneObject parent)
    {
        _scene = scene;
        _parent = parent;
    }

    public int Count { get; private set; }

    /// <summary>A box standing on its base at basePos, turned by heading degrees; size in metres.</summary>
    public SceneObject Box(Vector3 basePos, float heading, Vector3 size, string name = "Solid")
    {
        var o = _scene.Create(name, _parent);
        o.Transform.LocalPosition = basePos;
        o.Transform.LocalRotation = MathUtil.Yaw(heading);
        var c = o.Attach<BoxVolume>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        Count++;
        return o;
    }
}
