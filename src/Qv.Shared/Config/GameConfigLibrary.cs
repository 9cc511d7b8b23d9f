using System.Diagnostics.CodeAnalysis;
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
    // costs a fresh process a dozen type loads for each. Value keys keep a map of their own, unboxed.
    private readonly Dictionary<TKey, int>? _slotByValueKey;
    private readonly Dictionary<object, int>? _slotByReferenceKey;
    // Made at the first alias: most libraries have none, and a fresh process pays for each map type it makes.
    private Dictionary<TKey, TKey>? _aliases;

    public GameConfigLibrary()
    {
        _rows = [];
        _keys = new TKey[0];
        if (typeof(TKey).IsValueType)
            _slotByValueKey = new Dictionary<TKey, int>();
        else
            _slotByReferenceKey = new Dictionary<object, int>();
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
        if (typeof(TKey).IsValueType)
            _slotByValueKey = new Dictionary<TKey, int>(rows.Count);
        else
            _slotByReferenceKey = new Dictionary<object, int>(rows.Count);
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

    private bool TryGetSlot(TKey key, out int slot) => _slotByValueKey is not null
        ? _slotByValueKey.TryGetValue(key, out slot)
        : _slotByReferenceKey!.TryGetValue(key, out slot);

    private bool TryAddSlot(TKey key, int slot) => _slotByValueKey is not null
        ? _slotByValueKey.TryAdd(key, slot)
        : _slotByReferenceKey!.TryAdd(key, slot);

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
