using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// A stretch of the world kept for short rays cast again and again in one place, step after step
/// (a vehicle's wheels): the solid static colliders in a box around the rays are gathered once,
/// and each ray is then tried against those and the moving bodies instead of walking the whole
/// world's tree. The box is gathered again when a ray reaches beyond it, and dropped when a static
/// collider appears in it, moves into it or leaves the world. A ray finds the same nearest hit as
/// <see cref="PhysicsWorld.CastRay(Vector3, Vector3, float, out RayHit, PhysicsBody?, int)"/>; of
/// two hits at exactly the same distance it may name the other one. Main thread.
/// </summary>
public sealed class RayNeighbourhood
{
    /// <summary>A neighbourhood whose box reaches this far (metres) beyond the ray that gathers it.</summary>
    public RayNeighbourhood(float margin)
    {
        Margin = float.IsFinite(margin) ? Math.Max(0f, margin) : 0f;
    }

    /// <summary>How far the gathered box reaches beyond the ray that gathered it, metres.</summary>
    public float Margin { get; }

    /// <summary>How many times the colliders around have been gathered (tests and tools).</summary>
    public int Gathers => Statics.Gathers;

    /// <summary>Static colliders held now (tests and tools).</summary>
    public int Held => Statics.Items.Count;

    internal readonly StaticsNearby Statics = new(solidOnly: true, keepsOrder: false);

    /// <summary>Makes sure the segment from `from` to `to` lies inside the gathered box, gathering again when not.</summary>
    internal void Cover(DynamicTree tree, in JVector from, in JVector to)
    {
        var segment = new JBoundingBox(JVector.Min(from, to), JVector.Max(from, to));
        if (Statics.Covers(segment)) return;
        var reach = new JVector(Margin + 0.01f);
        // Only what a ray can hit and what stays where it is: bodies move and are looked at per ray.
        Statics.Gather(tree, new JBoundingBox(segment.Min - reach, segment.Max + reach));
    }

    /// <summary>The nearest hit nearer than `best` among the gathered static colliders; `best` becomes its distance.</summary>
    internal bool Nearest(in JVector origin, in JVector direction, int layerMask, ref float best, ref ColliderShape? shape, ref JVector normal)
    {
        bool found = false;
        var items = Statics.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var s = (ColliderShape)items[i];
            if (Try(s, origin, direction, layerMask, ref best, ref normal)) { shape = s; found = true; }
        }
        return found;
    }

    /// <summary>
    /// One shape's hit if nearer than `best`: the same box test the world's tree makes on its way to
    /// a shape (a static shape's box in the tree is its own box), then the shape's own ray test.
    /// </summary>
    internal static bool Try(ColliderShape s, in JVector origin, in JVector direction, int layerMask, ref float best, ref JVector normal)
    {
        var c = s.Collider;
        if (!PhysicsWorld.Hittable(c, layerMask)) return false;
        var box = new TreeBox(s.WorldBoundingBox);
        if (!box.RayIntersect(origin, direction, out float enter) || enter > best) return false;
        if (!s.RayCast(origin, direction, out var n, out float lambda) || !(lambda < best)) return false;
        best = lambda;
        normal = n;
        return true;
    }
}
