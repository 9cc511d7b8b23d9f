using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>
/// One library of configuration rows: an ordered map from key to row that keeps the order of the
/// sheet, plus optional aliases (a second key that stands for the row of another key).
/// </summary>
/// <remarks>
/// The rows are a plain list beside a key-to-slot map rather than an ordered map: a fresh process
/// loads every type a library is made of once per row type, and the configuration has over a hundred.
/// </remarks>
public sealed class GameConfigLibrary<TKey, TRow>
    where TKey : notnull
    where TRow : class, IGameConfigData<TKey>
{
    // Keys and rows in sheet order, slot by slot; a library never removes a row.
    private readonly List<TRow> _rows;
    private TKey[] _keys;
    // Reference keys share one map type (they bring their own equality either way): a map per key type
    // costs a fresh process a dozen type loads for each. Other value keys keep a map of their own, unboxed.
    // Enum keys have none: an enum has a handful of members, which a scan of the keys finds as fast, and
    // the framework's map over an enum of ours is compiled at run time in every fresh process.
    private readonly Dictionary<TKey, int>? _slotByValueKey;
    private readonly Dictionary<object, int>? _slotByReferenceKey;
    // Made at the first alias: most libraries have none, and a fresh process pays for each map type it makes.
    private Dictionary<TKey, TKey>? _aliases;

    public GameConfigLibrary()
    {
        _rows = [];
        _keys = new TKey[0];
        if (!typeof(TKey).IsValueType)
            _slotByReferenceKey = new Dictionary<object, int>();
        else if (!typeof(TKey).IsEnum)
            _slotByValueKey = new Dictionary<TKey, int>();
    }

    public GameConfigLibrary(IEnumerable<TRow> rows) : this()
    {
        foreach (TRow row in rows)
            Add(row);
    }

    // The import's path: by index, so a fresh process loads no enumerator types for each row type.
    internal GameConfigLibrary(List<TRow> rows)
    {
        _rows = new List<TRow>(rows.Count);
        _keys = new TKey[rows.Count];
        if (!typeof(TKey).IsValueType)
            _slotByReferenceKey = new Dictionary<object, int>(rows.Count);
        else if (!typeof(TKey).IsEnum)
            _slotByValueKey = new Dictionary<TKey, int>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
            Add(rows[i]);
    }

    public int Count => _rows.Count;

    public IEnumerable<TKey> Keys
    {
        get
        {
            for (int slot = 0; slot < _rows.Count; slot++)
                yield return _keys[slot];
        }
    }

    public IEnumerable<TRow> Values => _rows.AsReadOnly();

    /// <summary>Key and row pairs in sheet order, without an enumerator allocation (for rules run every tick).</summary>
    public Enumerator GetEnumerator() => new(this);

    public TRow this[TKey key] =>
        TryGetValue(key, out TRow? row)
            ? row
            : throw new KeyNotFoundException(string.Format("GameConfigLibrary<{0}, {1}> does not contain key {2}", MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow)), key));

    /// <summary>Whether a row has this key; aliases are not rows.</summary>
    public bool ContainsKey(TKey key) => TryGetSlot(key, out _);

    /// <summary>The row of this key; aliases are not rows, only references find rows through them.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TRow row)
    {
        if (TryGetSlot(key, out int slot))
        {
            row = _rows[slot];
            return true;
        }
        row = null;
        return false;
    }

    /// <summary>The row a reference by <paramref name="key"/> names: the row of that key, else the row the alias stands for.</summary>
    public bool TryResolve(TKey key, [MaybeNullWhen(false)] out TRow row)
    {
        if (TryGetValue(key, out row))
            return true;
        if (_aliases is not null && _aliases.TryGetValue(key, out TKey? target))
            return TryGetValue(target, out row);
        row = null;
        return false;
    }

    /// <summary>The rows in sheet order, copied into a new list.</summary>
    internal List<TRow> RowsToList() => [.. _rows];

    /// <summary>Adds a row under its own key; a library never holds two rows with one key.</summary>
    internal void Add(TRow row)
    {
        TKey key = row.ConfigKey;
        if (!TryAddSlot(key, _rows.Count))
            throw new ArgumentException(string.Format("GameConfigLibrary<{0}, {1}> already contains key {2}", MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow)), key));
        if (_rows.Count == _keys.Length)
            Array.Resize(ref _keys, Math.Max(4, _keys.Length * 2));
        _keys[_rows.Count] = key;
        _rows.Add(row);
    }

    /// <summary>Lets <paramref name="alias"/> find the row of <paramref name="key"/>.</summary>
    internal void AddAlias(TKey alias, TKey key)
    {
        if (ContainsKey(alias))
            throw new ArgumentException(string.Format("Alias {0} of GameConfigLibrary<{1}, {2}> is already a key", alias, MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow))));
        (_aliases ??= new())[alias] = key;
    }

    private bool TryGetSlot(TKey key, out int slot)
    {
        if (_slotByReferenceKey is not null)
            return _slotByReferenceKey.TryGetValue(key, out slot);
        if (_slotByValueKey is not null)
            return _slotByValueKey.TryGetValue(key, out slot);
        for (slot = 0; slot < _rows.Count; slot++)
        {
            if (SameEnumValue(_keys[slot], key))
                return true;
        }
        slot = -1;
        return false;
    }

    // An enum's value compared as its bits, without the framework's comparer: that too is compiled at
    // run time for each enum of ours.
    private static bool SameEnumValue(TKey a, TKey b) => Unsafe.SizeOf<TKey>() switch
    {
        1 => Unsafe.As<TKey, byte>(ref a) == Unsafe.As<TKey, byte>(ref b),
        2 => Unsafe.As<TKey, ushort>(ref a) == Unsafe.As<TKey, ushort>(ref b),
        4 => Unsafe.As<TKey, uint>(ref a) == Unsafe.As<TKey, uint>(ref b),
        _ => Unsafe.As<TKey, ulong>(ref a) == Unsafe.As<TKey, ulong>(ref b),
    };

    private bool TryAddSlot(TKey key, int slot)
    {
        if (_slotByReferenceKey is not null)
            return _slotByReferenceKey.TryAdd(key, slot);
        if (_slotByValueKey is not null)
            return _slotByValueKey.TryAdd(key, slot);
        return !TryGetSlot(key, out _);
    }

    /// <summary>Walks the pairs in sheet order.</summary>
    public struct Enumerator
    {
        private readonly GameConfigLibrary<TKey, TRow> _owner;
        private int _slot;

        internal Enumerator(GameConfigLibrary<TKey, TRow> owner)
        {
            _owner = owner;
            _slot = -1;
        }

        public readonly KeyValuePair<TKey, TRow> Current => new(_owner._keys[_slot], _owner._rows[_slot]);

        public bool MoveNext() => ++_slot < _owner._rows.Count;
    }
}
