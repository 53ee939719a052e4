using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// The static colliders of the world's tree touching a box, gathered once and kept while nothing
/// changes there, for queries made again and again in one place. The physics world tells it of
/// every static collider that appears, moves or leaves; it forgets what it holds when that could
/// make it wrong: one appearing in the box or moving into it; one it holds leaving the world; and,
/// when it keeps the tree's order, one moving about inside the box at all (its place in the tree
/// changes). Other colliders moving elsewhere leave the order of those it holds as it was.
/// </summary>
internal sealed class StaticsNearby
{
    private readonly List<IDynamicTreeProxy> _found = new();

    /// <param name="solidOnly">Hold solid colliders only (triggers are never hit by rays).</param>
    /// <param name="keepsOrder">Hold them in the order a query of the tree finds them.</param>
    public StaticsNearby(bool solidOnly, bool keepsOrder)
    {
        SolidOnly = solidOnly;
        KeepsOrder = keepsOrder;
    }

    public bool SolidOnly { get; }
    public bool KeepsOrder { get; }
    public JBoundingBox Box;
    public bool Valid;
    public PhysicsWorld? World;

    /// <summary>What it holds, in the order the tree's query found them.</summary>
    public readonly List<IDynamicTreeProxy> Items = new();

    /// <summary>How many times it has gathered (tests and tools).</summary>
    public int Gathers { get; private set; }

    public bool Covers(in JBoundingBox box) => Valid && Inside(box.Min) && Inside(box.Max);

    private bool Inside(in JVector p) =>
        p.X >= Box.Min.X && p.Y >= Box.Min.Y && p.Z >= Box.Min.Z && p.X <= Box.Max.X && p.Y <= Box.Max.Y && p.Z <= Box.Max.Z;

    public void Gather(DynamicTree tree, in JBoundingBox box)
    {
        Box = box;
        Items.Clear();
        _found.Clear();
        tree.Query(_found, in Box);
        foreach (var proxy in _found)
            if (proxy is ColliderShape s && s.Collider.StaticBody != null && !(SolidOnly && s.Collider.IsTrigger)) Items.Add(proxy);
        _found.Clear();
        Valid = true;
        Gathers++;
    }

    public void Drop()
    {
        Valid = false;
        Items.Clear();
    }

    /// <summary>A static collider appeared where `box` is.</summary>
    public void Appeared(ColliderShape shape, in JBoundingBox box)
    {
        if (Valid && !(SolidOnly && shape.Collider.IsTrigger) && !JBoundingBox.Disjoint(box, Box)) Drop();
    }

    /// <summary>A static collider moved from `before` to `after`.</summary>
    public void Moved(ColliderShape shape, in JBoundingBox before, in JBoundingBox after)
    {
        if (!Valid || (SolidOnly && shape.Collider.IsTrigger)) return;
        bool wasIn = !JBoundingBox.Disjoint(before, Box);
        // Without the order to keep, one that was in the box is held already: it is tried where it is now.
        if ((KeepsOrder && wasIn) || (!wasIn && !JBoundingBox.Disjoint(after, Box))) Drop();
    }

    /// <summary>A static collider is leaving the world.</summary>
    public void Leaving(ColliderShape shape)
    {
        if (Valid && Items.Contains(shape)) Drop();
    }
}
