using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>
/// A stored callback. Its bag holds "Delegate", the first <see cref="DelegateEntry"/>, and for
/// every entry with a target the target object under the entry's target name. Once the bag is
/// complete the callback is rebuilt from the method bindings, and it replaces the holder
/// wherever the holder was referenced.
/// </summary>
[Serializable]
public sealed class ZorvDelegateSerializationHolder : IBagSerializable, IPlaceholderObject
{
    private Delegate? _delegate;

    public void WriteBag(MemberBag bag) => throw new NotSupportedException("Callback holders are never written");

    public void ReadBag(MemberBag bag, ReadContext context)
    {
        _delegate = null;
        if (!bag.TryGetValue("Delegate", out object? first) || first is not DelegateEntry entry)
            return;
        Delegate? combined = null;
        int steps = 0;
        for (DelegateEntry? e = entry; e != null; e = e.delegateEntry)
        {
            if (++steps > bag.Count + 1)
                throw new SerializationException("Callback entries form a loop");
            Delegate? rebuilt = DeserializeDelegate(e, bag, context);
            combined = Delegate.Combine(combined, rebuilt);
        }
        _delegate = combined;
    }

    private static Delegate? DeserializeDelegate(DelegateEntry entry, MemberBag bag, ReadContext context)
    {
        object? target = null;
        if (entry.target is string targetName && !bag.TryGetValue(targetName, out target))
            return null;
        SaveMethodBindings.Binding? binding = context.MethodBindings.Find(entry.type, entry.targetTypeName, entry.methodName);
        if (binding == null)
            return null;
        if (!binding.Method.IsPublic)
            throw new SerializationException("Serialization will not deserialize delegates to non-public methods.");
        if (binding.Method.IsStatic != (target == null))
            return null;
        return Delegate.CreateDelegate(binding.CallbackType, target, binding.Method, throwOnBindFailure: false);
    }

    public object? GetRealObject(ReadContext context) => _delegate;
}
