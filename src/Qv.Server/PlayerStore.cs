using System.Globalization;
using Qv.Shared.IO;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>The authoritative player models, one file per player under "players/", replaced atomically.</summary>
public sealed class PlayerStore
{
    private readonly string _folder;

    public PlayerStore(string dataFolder)
    {
        _folder = Path.Combine(dataFolder, "players");
    }

    public bool Exists(EntityId playerId) => File.Exists(PathOf(playerId));

    public PlayerModel? Load(EntityId playerId, int logicVersion)
    {
        string path = PathOf(playerId);
        if (!File.Exists(path))
            return null;
        return (PlayerModel?)MetaSerialization.DeserializeObject<IPlayerModelBase>(File.ReadAllBytes(path), MetaSerializationFlags.Persisted, logicVersion: logicVersion);
    }

    public void Save(PlayerModel model)
    {
        byte[] bytes = MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.Persisted, model.LogicVersion);
        DataFiles.WriteAllBytesAtomic(PathOf(model.PlayerId), bytes);
    }

    private string PathOf(EntityId playerId) =>
        Path.Combine(_folder, playerId.Raw.ToString("x16", CultureInfo.InvariantCulture) + ".model");
}
