namespace Qv.Shared.Serialization;

/// <summary>The one way a configuration reference finds its row: a missing resolver or row is an error, never a silent null.</summary>
public static class GameConfigReferences
{
    public static TItem Resolve<TItem>(IGameConfigDataResolver? resolver, object key) where TItem : class
    {
        if (resolver is null)
            throw new ArgumentException($"Trying to resolve a config data reference to '{key}' (type {MetaTypeNames.Of(typeof(TItem))}), but reference resolver is null");
        return resolver.TryResolveReference(typeof(TItem), key) as TItem
            ?? throw new InvalidOperationException($"Failed to resolve config data reference to '{key}' of type {MetaTypeNames.Of(typeof(TItem))}");
    }

    /// <summary>A direct reference (a record member holding a row) being decoded.</summary>
    public static TItem ResolveDirect<TItem>(IGameConfigDataResolver? resolver, object key) where TItem : class
    {
        if (resolver is null)
        {
            string name = MetaTypeNames.Of(typeof(TItem));
            throw new InvalidOperationException(
                $"Trying to deserialize a config data reference to '{key}' (type {name}), but reference resolver is null. Note: if this happened while loading the game config, it probably means the reference needs to be wrapped in MetaRef<>, i.e. MetaRef<{name}> .");
        }
        return Resolve<TItem>(resolver, key);
    }
}
