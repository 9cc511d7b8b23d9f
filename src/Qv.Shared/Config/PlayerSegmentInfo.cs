using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A named group of players and the condition that decides who belongs.</summary>
[MetaSerializable]
public sealed partial class PlayerSegmentInfo : IGameConfigData<PlayerSegmentId>
{
    [MetaMember(100)] public PlayerSegmentId? SegmentId;
    [MetaMember(101)] public string? Description;
    [MetaMember(102)] public string? DisplayName;
    [MetaMember(103)] public PlayerCondition? PlayerCondition;

    public PlayerSegmentId ConfigKey => SegmentId!;
}
