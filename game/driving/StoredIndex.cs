using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>
/// Looks up the element of a per-coach or per-start-point list named by a stored index. A save
/// file edited by hand or written by an older build can hold an index the scene has no element
/// for; the run then uses element 0 and leaves the stored value as it is.
/// </summary>
public static class StoredIndex
{
    /// <summary>The element at the index stored under <paramref name="key"/>, element 0 when that index is outside the list, null for an empty list.</summary>
    public static T Pick<T>(T[] list, string key) where T : class
    {
        if (list == null || list.Length == 0) return null;
        int i = Prefs.GetInt(key);
        return (uint)i < (uint)list.Length ? list[i] : list[0];
    }

    /// <summary>The selected coach's element of a per-coach list ("BikeNumber").</summary>
    public static T Bus<T>(T[] list) where T : class => Pick(list, PrefKeys.BikeNumber);
}
