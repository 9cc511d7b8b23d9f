namespace Qv.Engine.Rendering;

/// <summary>
/// Insertion sort that keeps equal items in the order they were added, so cameras of one depth or
/// canvases of one order never swap places from frame to frame (List.Sort may). For short lists,
/// or long ones with few items out of place.
/// </summary>
static class StableSort
{
    public static void Sort<T>(List<T> items, Comparison<T> compare)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            int j = i - 1;
            while (j >= 0 && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
