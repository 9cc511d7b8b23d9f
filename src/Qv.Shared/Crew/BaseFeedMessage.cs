using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>One entry of the crew feed: who, what kind, when, and the texts its message is filled with.</summary>
[MetaSerializable]
public sealed partial class BaseFeedMessage
{
    [MetaMember(1)] public EntityId PlayerWhoTriggeredMessage;
    [MetaMember(2)] public FeedMessageType MessageType;
    [MetaMember(3)] public MetaTime Timestamp;
    [MetaMember(4)] public string[]? Parameters;
}
