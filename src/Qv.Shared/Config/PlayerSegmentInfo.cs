using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>
/// A named group of players. The condition that decides who belongs (tag 103) is not held yet: it is
/// skipped on reading, so segment rows read and resolve by id until conditions arrive.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerSegmentInfo : IGameConfigData<PlayerSegmentId>
{
    [MetaMember(100)] public PlayerSegmentId? SegmentId;
    [MetaMember(101)] public string? Description;
    [MetaMember(102)] public string? DisplayName;

    public PlayerSegmentId ConfigKey => SegmentId!;
}
