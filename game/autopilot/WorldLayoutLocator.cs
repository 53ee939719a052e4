using Coachline.Engine;
using Coachline.Game.World;
using System.Reflection;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Finds the world layout a driving scene was built from: a public property or field of type
/// <see cref="WorldLayout"/> on one of the scene's behaviours. Null when the scene holds none
/// (the caller then builds the layout itself; it is the same data). Main thread, once per drive.
/// </summary>
public static class WorldLayoutLocator
{
    public static WorldLayout Find(Scene scene)
    {
        if (scene == null) return null;
        foreach (var b in scene.AllComponents<Behaviour>())
        {
            var type = b.GetType();
            if (type.Assembly != typeof(WorldLayout).Assembly) continue;
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.PropertyType == typeof(WorldLayout) && p.GetIndexParameters().Length == 0 && p.GetValue(b) is WorldLayout l) return l;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.FieldType == typeof(WorldLayout) && f.GetValue(b) is WorldLayout l) return l;
        }
        return null;
    }
}
