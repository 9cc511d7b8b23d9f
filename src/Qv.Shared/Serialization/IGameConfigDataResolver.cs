namespace Qv.Shared.Serialization;

/// <summary>Finds configuration rows by key while decoding and in the reference pass; the game configuration is one.</summary>
public interface IGameConfigDataResolver
{
    /// <summary>The row of row type <paramref name="type"/> whose key equals <paramref name="configKey"/>, or null when there is none.</summary>
    object? TryResolveReference(Type type, object configKey);
}
