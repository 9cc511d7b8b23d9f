using Qv.Engine;

namespace Qv.Client.Content;

static class ContentLookUpTable
{
    // A duplicate id keeps the first entry; the error names the id so the data can be mended.
    public static OrderedDictionary<TKey, TValue> Create<TKey, TValue>(List<TValue> entries, Func<TValue, TKey> key, string duplicateMessage)
        where TKey : notnull
    {
        var table = new OrderedDictionary<TKey, TValue>();
        foreach (TValue entry in entries)
        {
            if (!table.TryAdd(key(entry), entry))
                Log.Error(duplicateMessage + key(entry));
        }
        return table;
    }
}
