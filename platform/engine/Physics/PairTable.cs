using System.Reflection;
using Jitter2.Collision;

namespace Coachline.Engine;

/// <summary>
/// Sizes Jitter2's table of potential pairs. Every step walks the whole table, whose smallest
/// size (16,384 slots) is fixed inside the package, while a scene of ours holds a few dozen pairs
/// at most once static shapes no longer pair with each other; so a new world's empty table is
/// swapped for a small one. The table grows by itself as before when pairs outnumber half its
/// slots (back to the package's own size), and its pruning still sweeps it every 128 steps.
/// Jitter2 offers no option for this: it reaches one private field and one field of an internal
/// type by name. When either is missing the table is left as it is and a line is logged; a test
/// fails that day.
/// </summary>
internal static class PairTable
{
    /// <summary>
    /// Slots of the small table: 1 KiB to walk each step instead of 128 KiB, room for 64 pairs. A
    /// drive through the cities holds two or three at once (the coach's body with what stands
    /// close by); a scene with more grows the table as said above. No smaller: the pruning looks
    /// at a 128th of the slots each step, and below 128 that is none at all.
    /// </summary>
    public const int SmallSlots = 128;

    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SlotsField = FindSlots();

    // Slots is a field that Jitter2's own code uses, so a trimmed release keeps it; were it ever
    // gone, Available says so and Fit leaves the table alone.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "a field the package itself uses is kept")]
    private static FieldInfo? FindSlots() => TableField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>Whether this build of Jitter2 has the members <see cref="Fit"/> needs.</summary>
    public static bool Available => SlotsField != null && SlotsField.FieldType.IsArray;

    /// <summary>Gives an empty tree's pair table this many slots (a power of two, at least the pruning fraction); false when it could not.</summary>
    public static bool Fit(DynamicTree tree, int slots)
    {
        if (slots < DynamicTree.PruningFraction || (slots & (slots - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(slots), "a power of two, no fewer than the slots pruned over in turn");
        if (!Available || tree.HashSetInfo.Count != 0)
        {
            if (!Available) Log.Line("Physics: this Jitter2 has no pair table to size; each step walks its default table");
            return false;
        }
        var table = TableField!.GetValue(tree);
        SlotsField!.SetValue(table, Array.CreateInstance(SlotsField.FieldType.GetElementType()!, slots));
        return tree.HashSetInfo.TotalSize == slots;
    }
}
