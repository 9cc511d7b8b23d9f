using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The token of the player's current session.</summary>
[MetaSerializable]
public partial struct PlayerSessionToken
{
    [MetaMember(1)] public ulong Value;
}
