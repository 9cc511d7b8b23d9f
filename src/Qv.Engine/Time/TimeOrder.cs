namespace Qv.Engine.Time;

/// <summary>The one ordering of keys by time that curves and gradients use.</summary>
static class TimeOrder
{
    /// <summary>
    /// Sorts <paramref name="keys"/> by time in place and returns them. Stable, as the keys' file order breaks
    /// ties; no sorter objects, since every copy of a template makes its curves and gradients again.
    /// </summary>
    public static T[] Sort<T>(T[] keys, Func<T, float> time)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            T key = keys[i];
            float at = time(key);
            int j = i - 1;
            for (; j >= 0 && time(keys[j]).CompareTo(at) > 0; j--)
                keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
        return keys;
    }
}
