using System.Runtime.Serialization;
using Qv.Client.Save.Binary;

namespace Qv.Client.Save;

/// <summary>
/// The hash dictionary of save records. It stores itself as two lists, "keys" and "values",
/// built by one walk over the dictionary, so the n-th key belongs to the n-th value.
/// </summary>
[Serializable]
public sealed class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IBagSerializable
    where TKey : notnull
{
    public void WriteBag(MemberBag bag)
    {
        var keys = new List<TKey>(Count);
        var values = new List<TValue>(Count);
        foreach (KeyValuePair<TKey, TValue> pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
        bag.Add("keys", keys, typeof(List<TKey>));
        bag.Add("values", values, typeof(List<TValue>));
    }

    public void ReadBag(MemberBag bag, ReadContext context)
    {
        Clear();
        List<TKey> keys = bag.Get<List<TKey>>("keys");
        List<TValue> values = bag.Get<List<TValue>>("values");
        if (keys.Count != values.Count)
            throw new SerializationException($"Found {keys.Count} keys and {values.Count} values in deserialized dictinoary");
        for (int i = 0; i < keys.Count; i++)
            Add(keys[i], values[i]);
    }
}
