namespace Wildshot.Runtime;

/// <summary>Sorting for the short lists a frame orders (cameras, canvases) without allocating.</summary>
public static class ListSort
{
    /// <summary>
    /// Insertion sort by a key, smallest first. Stable: items with equal keys keep their order. Pass a
    /// static lambda as the key so that no delegate is made per call.
    /// </summary>
    public static void StableByKey<T>(List<T> list, Func<T, float> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            float k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
