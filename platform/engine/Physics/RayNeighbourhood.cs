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
    public int Gathers { get; private set; }

    /// <summary>Static colliders held now (tests and tools).</summary>
    public int Held => _statics.Count;

    internal PhysicsWorld? World;
    internal JBoundingBox Box;
    internal bool Valid;
    private readonly List<IDynamicTreeProxy> _statics = new();

    internal void Drop()
    {
        Valid = false;
        _statics.Clear();
    }

    /// <summary>Forgets the colliders when `box` (where a static collider now is, or was) touches the gathered box.</summary>
    internal void DropIfTouched(in JBoundingBox box)
    {
        if (Valid && !JBoundingBox.Disjoint(box, Box)) Drop();
    }

    /// <summary>Forgets the colliders when it holds this shape, which is leaving the world.</summary>
    internal void DropIfHolding(ColliderShape shape)
    {
        if (Valid && _statics.Contains(shape)) Drop();
    }

    /// <summary>Makes sure the segment from `from` to `to` lies inside the gathered box, gathering again when not.</summary>
    internal void Cover(DynamicTree tree, in JVector from, in JVector to)
    {
        var min = JVector.Min(from, to);
        var max = JVector.Max(from, to);
        if (Valid && Inside(min, Box) && Inside(max, Box)) return;
        var reach = new JVector(Margin + 0.01f);
        Box = new JBoundingBox(min - reach, max + reach);
        _statics.Clear();
        // Only what a ray can hit and what stays where it is: bodies move and are looked at per ray.
        var found = _found;
        found.Clear();
        tree.Query(found, in Box);
        foreach (var proxy in found)
            if (proxy is ColliderShape s && s.Collider.StaticBody != null && !s.Collider.IsTrigger) _statics.Add(proxy);
        found.Clear();
        Valid = true;
        Gathers++;
    }

    private readonly List<IDynamicTreeProxy> _found = new();

    private static bool Inside(in JVector p, in JBoundingBox b) =>
        p.X >= b.Min.X && p.Y >= b.Min.Y && p.Z >= b.Min.Z && p.X <= b.Max.X && p.Y <= b.Max.Y && p.Z <= b.Max.Z;

    /// <summary>The nearest hit nearer than `best` among the gathered static colliders; `best` becomes its distance.</summary>
    internal bool Nearest(in JVector origin, in JVector direction, int layerMask, ref float best, ref ColliderShape? shape, ref JVector normal)
    {
        bool found = false;
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = (ColliderShape)_statics[i];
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
        if (c.IsTrigger || ((layerMask >> (c.Object.Layer & 31)) & 1) == 0) return false;
        var box = new TreeBox(s.WorldBoundingBox);
        if (!box.RayIntersect(origin, direction, out float enter) || enter > best) return false;
        if (!s.RayCast(origin, direction, out var n, out float lambda) || !(lambda < best)) return false;
        best = lambda;
        normal = n;
        return true;
    }
}
