using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

using Qv.Shared.Collections;

/// <summary>
/// One library of configuration rows: an ordered map from key to row that keeps the order of the
/// sheet, plus optional aliases (a second key that stands for the row of another key).
/// </summary>
public sealed class GameConfigLibrary<TKey, TRow>
    where TKey : notnull
    where TRow : class, IGameConfigData<TKey>
{
    private readonly OrderedDictionary<TKey, TRow> _rows;
    // Made at the first alias: most libraries have none, and a fresh process pays for each map type it makes.
    private Dictionary<TKey, TKey>? _aliases;

    public GameConfigLibrary()
    {
        _rows = new();
    }

    public GameConfigLibrary(IEnumerable<TRow> rows)
    {
        _rows = new();
        foreach (TRow row in rows)
            Add(row);
    }

    // The import's path: by index, so a fresh process loads no enumerator types for each row type.
    internal GameConfigLibrary(List<TRow> rows)
    {
        _rows = new(rows.Count);
        for (int i = 0; i < rows.Count; i++)
            Add(rows[i]);
    }

    /// <summary>The rows in sheet order, copied into a new list.</summary>
    internal List<TRow> RowsToList() => _rows.ValuesToList();

    public int Count => _rows.Count;

    public IEnumerable<TKey> Keys => _rows.Keys;

    public IEnumerable<TRow> Values => _rows.Values;

    /// <summary>Key and row pairs in sheet order, without an enumerator allocation (for rules run every tick).</summary>
    public OrderedDictionary<TKey, TRow>.Enumerator GetEnumerator() => _rows.GetEnumerator();

    public TRow this[TKey key] =>
        TryGetValue(key, out TRow? row)
            ? row
            : throw new KeyNotFoundException(string.Format("GameConfigLibrary<{0}, {1}> does not contain key {2}", MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow)), key));

    /// <summary>Whether a row has this key; aliases are not rows.</summary>
    public bool ContainsKey(TKey key) => _rows.ContainsKey(key);

    /// <summary>The row of this key; aliases are not rows, only references find rows through them.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TRow row) => _rows.TryGetValue(key, out row);

    /// <summary>The row a reference by <paramref name="key"/> names: the row of that key, else the row the alias stands for.</summary>
    public bool TryResolve(TKey key, [MaybeNullWhen(false)] out TRow row)
    {
        if (_rows.TryGetValue(key, out row))
            return true;
        if (_aliases is not null && _aliases.TryGetValue(key, out TKey? target))
            return _rows.TryGetValue(target, out row);
        row = null;
        return false;
    }

    /// <summary>Adds a row under its own key; a library never holds two rows with one key.</summary>
    internal void Add(TRow row)
    {
        TKey key = row.ConfigKey;
        if (!_rows.TryAdd(key, row))
            throw new ArgumentException(string.Format("GameConfigLibrary<{0}, {1}> already contains key {2}", MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow)), key));
    }

    /// <summary>Lets <paramref name="alias"/> find the row of <paramref name="key"/>.</summary>
    internal void AddAlias(TKey alias, TKey key)
    {
        if (_rows.ContainsKey(alias))
            throw new ArgumentException(string.Format("Alias {0} of GameConfigLibrary<{1}, {2}> is already a key", alias, MetaTypeNames.Of(typeof(TKey)), MetaTypeNames.Of(typeof(TRow))));
        (_aliases ??= new())[alias] = key;
    }
}
