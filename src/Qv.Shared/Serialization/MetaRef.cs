namespace Qv.Shared.Serialization;

/// <summary>
/// A reference to a configuration row held by the row's key. It can be decoded without a
/// configuration and resolved later; a resolved copy replaces it, a reference is never changed in
/// place. On the wire it is the key alone, resolved or not.
/// </summary>
public sealed class MetaRef<TItem> : IEquatable<MetaRef<TItem>>
    where TItem : class, IGameConfigData
{
    private readonly object _key;
    private readonly TItem? _item;

    private MetaRef(object key, TItem? item)
    {
        _key = key ?? throw new ArgumentException("MetaRef<" + MetaTypeNames.Of(typeof(TItem)) + ">: cannot have null key");
        _item = item;
    }

    public static MetaRef<TItem> FromKey(object key) => new(key, null);

    /// <summary>A reference already bound to <paramref name="item"/>, for rows built at run time rather than read from the configuration.</summary>
    public static MetaRef<TItem> FromItem(TItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new(item.ConfigKeyObject ?? throw new ArgumentException("MetaRef: the item has no key", nameof(item)), item);
    }

    public object KeyObject => _key;
    public bool IsResolved => _item is not null;
    public TItem? MaybeRef => _item;

    public TItem Ref => _item ?? throw new InvalidOperationException(
        $"Tried to get reference to '{_key}' from MetaRef<{MetaTypeNames.Of(typeof(TItem))}> but the reference hasn't yet been resolved");

    /// <summary>
    /// A new reference bound to the row the resolver has for the key. It keeps the row's own key, so a
    /// reference that found its row through an alias is written back with the row's key.
    /// </summary>
    public MetaRef<TItem> CreateResolved(IGameConfigDataResolver? resolver)
    {
        TItem item = GameConfigReferences.Resolve<TItem>(resolver, _key);
        return new(item.ConfigKeyObject ?? _key, item);
    }

    public bool Equals(MetaRef<TItem>? other) => other is not null && _key.Equals(other._key);
    public override bool Equals(object? obj) => obj is MetaRef<TItem> other && Equals(other);
    public override int GetHashCode() => _key.GetHashCode();

    public override string ToString() => _key.ToString() ?? "";
}
