using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Qv.Shared.Collections;

/// <summary>
/// A dictionary that enumerates in order of first insertion. Replacing the value of a present key
/// keeps the entry in its place; a removed key leaves the order, and adding it again puts it last.
/// The order is part of the encoded bytes and so of model checksums, which is why this is not the
/// base library's ordered dictionary (its order and messages differ). Files that use it put
/// <c>using Qv.Shared.Collections;</c> after their namespace line, so it wins over the base type.
/// </summary>
public sealed class OrderedDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private struct Entry
    {
        public TKey Key;
        public TValue Value;
        public bool Removed;
    }

    private readonly Dictionary<TKey, int> _slotByKey;
    private Entry[] _entries;
    private int _used;
    private int _version;

    public OrderedDictionary() : this(0) { }

    public OrderedDictionary(int capacity) : this(capacity, null) { }

    public OrderedDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer) { }

    public OrderedDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _slotByKey = new Dictionary<TKey, int>(capacity, comparer);
        // Not the shared empty array: that is a static of its own per instantiation, which a fresh process
        // pays to load and compile for each of the configuration's many maps.
        _entries = new Entry[capacity];
    }

    public OrderedDictionary(IEnumerable<KeyValuePair<TKey, TValue>> pairs) : this(0)
    {
        foreach (KeyValuePair<TKey, TValue> pair in pairs)
            Add(pair.Key, pair.Value);
    }

    public int Count => _slotByKey.Count;

    public IEqualityComparer<TKey> Comparer => _slotByKey.Comparer;

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => _slotByKey.TryGetValue(key, out int slot) ? _entries[slot].Value : throw new KeyNotFoundException($"The given key '{key}' was not present in the dictionary.");
        set => AddOrReplace(key, value);
    }

    /// <summary>The values in order, copied into a new list.</summary>
    internal List<TValue> ValuesToList()
    {
        var values = new List<TValue>(Count);
        for (int slot = 0; slot < _used; slot++)
        {
            if (!_entries[slot].Removed)
                values.Add(_entries[slot].Value);
        }
        return values;
    }

    public KeyCollection Keys => new(this);
    public ValueCollection Values => new(this);
    ICollection<TKey> IDictionary<TKey, TValue>.Keys => [.. Keys];
    ICollection<TValue> IDictionary<TKey, TValue>.Values => [.. Values];
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>Adds a new key at the end; a key already present fails.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value))
            throw new ArgumentException("a mapping already exists for key");
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (!_slotByKey.TryAdd(key, _used))
            return false;
        if (_used == _entries.Length)
            Grow();
        _entries[_used++] = new Entry { Key = key, Value = value };
        _version++;
        return true;
    }

    /// <summary>Replaces the value of a present key in place, or adds the key at the end.</summary>
    public void AddOrReplace(TKey key, TValue value)
    {
        if (_slotByKey.TryGetValue(key, out int slot))
        {
            _entries[slot].Value = value;
            _version++;
        }
        else
        {
            TryAdd(key, value);
        }
    }

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (!_slotByKey.Remove(key, out int slot))
        {
            value = default;
            return false;
        }
        value = _entries[slot].Value;
        _entries[slot] = new Entry { Removed = true };
        _version++;
        if (_used - Count > 16 && _used - Count > Count)
            Compact();
        return true;
    }

    public bool ContainsKey(TKey key) => _slotByKey.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_slotByKey.TryGetValue(key, out int slot))
        {
            value = _entries[slot].Value;
            return true;
        }
        value = default;
        return false;
    }

    public void Clear()
    {
        _slotByKey.Clear();
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetValue(item.Key, out TValue? value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)this).Contains(item) && Remove(item.Key);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        foreach (KeyValuePair<TKey, TValue> pair in this)
            array[arrayIndex++] = pair;
    }

    private void Grow()
    {
        Entry[] larger = new Entry[Math.Max(4, _entries.Length * 2)];
        Array.Copy(_entries, larger, _used);
        _entries = larger;
    }

    // Removed entries leave holes; squeeze them out once they outnumber the live ones.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _used; read++)
        {
            if (_entries[read].Removed)
                continue;
            _entries[write] = _entries[read];
            _slotByKey[_entries[write].Key] = write;
            write++;
        }
        Array.Clear(_entries, write, _used - write);
        _used = write;
    }

    /// <summary>Walks the entries in order; fails if the dictionary changes meanwhile.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly OrderedDictionary<TKey, TValue> _owner;
        private readonly int _version;
        private int _slot;

        internal Enumerator(OrderedDictionary<TKey, TValue> owner)
        {
            _owner = owner;
            _version = owner._version;
            _slot = -1;
        }

        // Inlined into the encoders' loops over a model's maps, where a call a step would cost more than the step.
        public readonly KeyValuePair<TKey, TValue> Current
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get
            {
                ref Entry entry = ref _owner._entries[_slot];
                return new(entry.Key, entry.Value);
            }
        }

        readonly object IEnumerator.Current => Current;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (_version != _owner._version)
                ThrowModified();
            while (++_slot < _owner._used)
            {
                if (!_owner._entries[_slot].Removed)
                    return true;
            }
            return false;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private static void ThrowModified() =>
            throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");

        public void Reset() => _slot = -1;
        public readonly void Dispose() { }
    }

    public readonly struct KeyCollection(OrderedDictionary<TKey, TValue> owner) : IReadOnlyCollection<TKey>
    {
        public int Count => owner.Count;

        public IEnumerator<TKey> GetEnumerator()
        {
            foreach (KeyValuePair<TKey, TValue> pair in owner)
                yield return pair.Key;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public readonly struct ValueCollection(OrderedDictionary<TKey, TValue> owner) : IReadOnlyCollection<TValue>
    {
        public int Count => owner.Count;

        public IEnumerator<TValue> GetEnumerator()
        {
            foreach (KeyValuePair<TKey, TValue> pair in owner)
                yield return pair.Value;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
