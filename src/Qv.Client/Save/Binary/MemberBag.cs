using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>The name-to-value entries of a bag-built object, in the order they arrived.</summary>
public sealed class MemberBag
{
    private readonly List<Entry> _entries = [];

    public MemberBag(ClassDescriptor? type)
    {
        Type = type;
    }

    public readonly record struct Entry(string Name, object? Value, Type? DeclaredType);

    public ClassDescriptor? Type { get; }

    public IReadOnlyList<Entry> Entries => _entries;

    public int Count => _entries.Count;

    /// <summary>Adds an entry; a name already present is refused.</summary>
    public void Add(string name, object? value, Type? declaredType)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Contains(name))
            throw new SerializationException($"Cannot add the same member twice to a member bag: \"{name}\"");
        _entries.Add(new Entry(name, value, declaredType));
    }

    public bool Contains(string name) => _entries.Exists(e => e.Name == name);

    public bool TryGetValue(string name, out object? value)
    {
        foreach (Entry entry in _entries)
        {
            if (entry.Name == name)
            {
                value = entry.Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>The entry's value as <typeparamref name="T"/>; a missing entry or another type fails.</summary>
    public T Get<T>(string name)
    {
        if (!TryGetValue(name, out object? value))
            throw new SerializationException($"Member \"{name}\" not found in the member bag of {Type}");
        if (value is T typed)
            return typed;
        throw new SerializationException(
            $"Member \"{name}\" of {Type} holds {value?.GetType().Name ?? "null"}, expected {typeof(T).Name}");
    }
}
