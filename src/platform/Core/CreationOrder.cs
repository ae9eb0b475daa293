namespace Statuefall.Platform;

/// <summary>
/// Lists of components kept in creation order, so that systems visit them (and draw equal keys) the same
/// way every run. Insert and remove by binary search on the creation sequence.
/// </summary>
public static class CreationOrder
{
    public static void Insert<T>(List<T> list, T item) where T : Component
    {
        int at = Find(list, item);
        if (at < list.Count && ReferenceEquals(list[at], item)) return;
        list.Insert(at, item);
    }

    public static void Remove<T>(List<T> list, T item) where T : Component
    {
        int at = Find(list, item);
        if (at < list.Count && ReferenceEquals(list[at], item)) list.RemoveAt(at);
        else list.Remove(item);
    }

    /// <summary>The first place whose creation order is not below the item's (the item's own place when it is in the list).</summary>
    private static int Find<T>(List<T> list, T item) where T : Component
    {
        long key = item.Sequence;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Sequence < key) lo = mid + 1;
            else hi = mid;
        }
        // Equal sequences (components made without an engine) sit side by side; find this very one.
        for (int i = lo; i < list.Count && list[i].Sequence == key; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return lo;
    }
}
