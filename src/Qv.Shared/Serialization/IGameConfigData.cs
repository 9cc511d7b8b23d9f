namespace Qv.Shared.Serialization;

/// <summary>
/// A configuration row keyed by <typeparamref name="TKey"/>. A record member of a row type holds the
/// row itself and travels as the row's key; a whole row travels as its members (tables, row contents).
/// </summary>
public interface IGameConfigData<TKey> : IGameConfigData
{
    TKey ConfigKey { get; }

    object? IGameConfigData.ConfigKeyObject => ConfigKey;
}

/// <summary>The key-type-free view of a configuration row.</summary>
public interface IGameConfigData
{
    /// <summary>The row's key, whatever its type; null for a row without one.</summary>
    object? ConfigKeyObject => null;
}
