using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The player's gacha state; so far whether a result from the server is awaited.</summary>
[MetaSerializable]
public sealed partial class PlayerGachaModel : PlayerSubModel
{
    /// <summary>Set while the server rolls boxes the player opened or was granted.</summary>
    [MetaMember(1, MetaMemberFlags.NoChecksum)] public bool IsWaitingGacha;
}
