using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The broadcasts already delivered and the data-migration notices shown to the player.</summary>
[MetaSerializable]
public sealed partial class PlayerInboxModel : PlayerSubModel
{
    [MetaMember(3, MetaMemberFlags.ServerOnly)] public OrderedSet<int>? ReceivedBroadcastIds = new();
    [MetaMember(4)] public List<LogicMigrationHistoryEntry>? MigrationHistory = [];
}
