using System.Numerics;
using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.App.Bench;

/// <summary>
/// For the simulation bench only (`--world-scale N`): when the driving scene loads, every static
/// collider of its world is copied N - 1 times onto plains far to the east, so the physics world
/// holds N worlds' worth of static shapes while play goes on in the first. A step should cost the
/// same however many there are: nothing steps a shape that does not move.
/// </summary>
public static class WorldCopies
{
    /// <summary>How far apart the copies lie, metres (the world is some 2.2 km across).</summary>
    public const float Spacing = 4000f;

    public static void Install(Runtime runtime, int scale)
    {
        if (scale <= 1) return;
        runtime.SceneLoaded += scene =>
        {
            if (scene.Name == SceneNames.GamePlay) Copy(scene, scale);
        };
    }

    /// <summary>Copies the scene's static colliders scale - 1 times; returns how many were made.</summary>
    public static int Copy(Scene scene, int scale)
    {
        var statics = new List<Collider>();
        var found = new List<Collider>();
        foreach (var o in scene.Objects)
        {
            found.Clear();
            o.GetAll(found);
            foreach (var c in found)
                if (c.IsLive && c.OwningBody == null && (c is BoxVolume || c is CapsuleVolume)) statics.Add(c);
        }
        int made = 0;
        for (int k = 1; k < scale; k++)
        {
            var root = scene.Create("WorldCopy" + k);
            root.Transform.Position = new Vector3(Spacing * k, 0, 0);
            foreach (var c in statics)
            {
                var t = c.Object.Transform;
                var copy = scene.Create(c.Object.Name, root);
                copy.Layer = c.Object.Layer;
                copy.Transform.LocalPosition = t.Position;
                copy.Transform.LocalRotation = t.Rotation;
                copy.Transform.LocalScale = t.LossyScale;
                if (c is BoxVolume box)
                {
                    var b = copy.Attach<BoxVolume>();
                    b.Size = box.Size;
                    b.Center = box.Center;
                    b.IsTrigger = box.IsTrigger;
                    b.Friction = box.Friction;
                }
                else if (c is CapsuleVolume capsule)
                {
                    var b = copy.Attach<CapsuleVolume>();
                    b.Radius = capsule.Radius;
                    b.Height = capsule.Height;
                    b.Center = capsule.Center;
                    b.IsTrigger = capsule.IsTrigger;
                    b.Friction = capsule.Friction;
                }
                made++;
            }
        }
        return made;
    }
}
