using System.Globalization;
using Qv.Shared.IO;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The authoritative player models, one file per player under "players/", named by the player id
/// in hex (never by anything a client sends). Every save replaces the file atomically and then its
/// backup, so a crash at any moment leaves at least one whole copy; a copy that cannot be read is
/// kept aside as ".corrupt" and the other one is used.
/// </summary>
public sealed class PlayerStore
{
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";

    private readonly string _folder;
    private readonly Action<string> _log;

    public PlayerStore(string dataFolder, Action<string>? log = null)
    {
        _folder = Path.Combine(dataFolder, "players");
        _log = log ?? (_ => { });
    }

    public bool Exists(EntityId playerId) => File.Exists(PathOf(playerId)) || File.Exists(PathOf(playerId) + BackupSuffix);

    /// <summary>Binds the configuration rows a stored model refers to (its owned cars' rows, for one).</summary>
    public IGameConfigDataResolver? Resolver { get; init; }

    /// <summary>The stored model, or null for a player never stored; <see cref="PlayerStoreException"/> when no copy can be read.</summary>
    public PlayerModel? Load(EntityId playerId, int logicVersion)
    {
        string path = PathOf(playerId);
        bool found = false;
        foreach (string candidate in new[] { path, path + BackupSuffix })
        {
            if (!File.Exists(candidate))
                continue;
            found = true;
            try
            {
                if (MetaSerialization.DeserializeObject<IPlayerModelBase>(File.ReadAllBytes(candidate), MetaSerializationFlags.Persisted, Resolver, logicVersion) is PlayerModel model)
                    return model;
                _log($"#PlayerStore - {Path.GetFileName(candidate)} holds no player model");
            }
            catch (Exception e) when (e is not (OutOfMemoryException or IOException or UnauthorizedAccessException))
            {
                _log($"#PlayerStore - {Path.GetFileName(candidate)} cannot be read, kept aside as {Path.GetFileName(candidate)}{CorruptSuffix}: {e.Message}");
                File.Copy(candidate, candidate + CorruptSuffix, overwrite: true);
            }
        }
        if (found)
            throw new PlayerStoreException($"#PlayerStore - No readable copy of player {playerId}");
        return null;
    }

    public void Save(PlayerModel model)
    {
        byte[] bytes = MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.Persisted, model.LogicVersion);
        string path = PathOf(model.PlayerId);
        DataFiles.WriteAllBytesAtomic(path, bytes);
        DataFiles.WriteAllBytesAtomic(path + BackupSuffix, bytes);
    }

    private string PathOf(EntityId playerId) =>
        Path.Combine(_folder, playerId.Raw.ToString("x16", CultureInfo.InvariantCulture) + ".model");
}

/// <summary>A stored model exists but cannot be read: the player cannot play until an operator looks.</summary>
public sealed class PlayerStoreException(string message) : Exception(message);
