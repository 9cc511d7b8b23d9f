using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>The player-side step that closes or cancels a player-crew transaction, issued by the server.</summary>
[MetaSerializable]
public abstract partial class PlayerTransactionFinalizingAction : PlayerActionBase
{
}
