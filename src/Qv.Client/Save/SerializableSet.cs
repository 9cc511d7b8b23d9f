using Qv.Client.Save.Binary;

namespace Qv.Client.Save;

/// <summary>The hash set of save records. It stores itself as one list, "setaslist".</summary>
[Serializable]
public sealed class SerializableSet<T> : HashSet<T>, IBagSerializable
{
    public void WriteBag(MemberBag bag) => bag.Add("setaslist", new List<T>(this), typeof(List<T>));

    public void ReadBag(MemberBag bag, ReadContext context)
    {
        Clear();
        // Repeated elements collapse.
        foreach (T item in bag.Get<List<T>>("setaslist"))
            Add(item);
    }
}
