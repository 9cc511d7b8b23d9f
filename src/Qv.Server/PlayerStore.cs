using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The authoritative player models, kept in the server's store in their persisted encoding and
/// keyed by the player id (never by anything a client sends).
/// </summary>
public sealed class PlayerStore
{
    private readonly IServerStore _store;
    private readonly Action<string> _log;

    public PlayerStore(IServerStore store, Action<string>? log = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log ?? (_ => { });
    }

    public bool Exists(EntityId playerId) => _store.PlayerExists(playerId);

    /// <summary>Binds the configuration rows a stored model refers to (its owned cars' rows, for one).</summary>
    public IGameConfigDataResolver? Resolver { get; init; }

    /// <summary>The stored model, or null for a player never stored; <see cref="PlayerStoreException"/> when it cannot be read.</summary>
    public PlayerModel? Load(EntityId playerId, int logicVersion)
    {
        byte[]? bytes = _store.LoadPlayer(playerId);
        if (bytes == null)
            return null;
        PlayerModel? model;
        try
        {
            model = Decode(bytes, Resolver, logicVersion);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"#PlayerStore - The stored model of {playerId} cannot be read: {e.Message}");
            throw new PlayerStoreException($"#PlayerStore - No readable copy of player {playerId}");
        }
        return model ?? throw new PlayerStoreException($"#PlayerStore - The row of player {playerId} holds no player model");
    }

    /// <summary>The model's persisted encoding, as <see cref="Save(EntityId, byte[])"/> stores it.</summary>
    public static byte[] Encode(PlayerModel model) =>
        MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.Persisted, model.LogicVersion);

    /// <summary>Appends the same encoding as <see cref="Encode(PlayerModel)"/> to <paramref name="writer"/>.</summary>
    public static void Encode(IOWriter writer, PlayerModel model) =>
        MetaSerialization.SerializeObject<IPlayerModelBase>(writer, model, MetaSerializationFlags.Persisted, model.LogicVersion);

    /// <summary>Queues the model; the task completes once it is durable.</summary>
    public Task Save(PlayerModel model) => Save(model.PlayerId, Encode(model));

    public Task Save(EntityId playerId, byte[] encoded) => _store.SavePlayer(playerId, encoded);

    /// <summary>Whether <paramref name="bytes"/> decode as a player model (the import's test of an old file).</summary>
    public static bool IsReadable(byte[] bytes, IGameConfigDataResolver? resolver, int logicVersion)
    {
        try
        {
            return Decode(bytes, resolver, logicVersion) != null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static PlayerModel? Decode(byte[] bytes, IGameConfigDataResolver? resolver, int logicVersion) =>
        MetaSerialization.DeserializeObject<IPlayerModelBase>(bytes, MetaSerializationFlags.Persisted, resolver, logicVersion) as PlayerModel;
}

/// <summary>A stored model exists but cannot be read: the player cannot play until an operator looks.</summary>
public sealed class PlayerStoreException(string message) : Exception(message);
