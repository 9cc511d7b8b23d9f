using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A timed saga map event: its first map, reward car, texts and title colours.</summary>
[MetaSerializable]
public sealed partial class LogicSagaMapEventInfo : IGameConfigData<LogicSagaMapEventId>
{
    [MetaMember(1)] public LogicSagaMapEventId? Id;
    [MetaMember(2)] public MetaTime StartDate;
    [MetaMember(3)] public MetaTime EndDate;
    [MetaMember(4)] public LogicSagaMapId? StartSagaMapId;
    [MetaMember(5)] public string? GameModeSprite;
    [MetaMember(6)] public string? Header;
    [MetaMember(7)] public LogicCarId? RewardCarId;
    [MetaMember(8)] public string? Title;
    [MetaMember(9)] public LogicColor TitleTextTopColor;
    [MetaMember(10)] public LogicColor TitleTextBottomColor;

    public LogicSagaMapEventId ConfigKey => Id!;

    /// <summary>Saga events have no switch of their own: the window alone decides.</summary>
    public bool IsEventActive(PlayerModel player) => StartDate <= player.CurrentTime && player.CurrentTime < EndDate;
}

/// <summary>One saga map: its start node, difficulty, theme, music and the map after it.</summary>
[MetaSerializable]
public sealed partial class LogicSagaMapInfo : IGameConfigData<LogicSagaMapId>
{
    [MetaMember(1)] public LogicSagaMapId? Id;
    [MetaMember(2)] public LogicSagaMapNodeId? StartNode;
    [MetaMember(3)] public int Difficulty;
    [MetaMember(4)] public string? MapTheme;
    [MetaMember(5)] public LogicSagaMapId? NextSagaMapId;
    [MetaMember(6)] public string? Music;

    public LogicSagaMapId ConfigKey => Id!;
}

/// <summary>A node of a saga map: its mission, reward, the nodes after it, limits and art.</summary>
[MetaSerializable]
public sealed partial class LogicSagaMapNodeInfo : IGameConfigData<LogicSagaMapNodeId>
{
    [MetaMember(1)] public LogicSagaMapNodeId? Id;
    [MetaMember(2)] public string? Mission;
    [MetaMember(3)] public MetaRef<RewardData>? Reward;
    [MetaMember(4)] public LogicSagaMapNodeId? LeftNode;
    [MetaMember(5)] public LogicSagaMapNodeId? CenterNode;
    [MetaMember(6)] public LogicSagaMapNodeId? RightNode;
    [MetaMember(7)] public string? RewardBoxAsset;
    [MetaMember(8)] public int MedalLimit;
    [MetaMember(9)] public int LevelLimit;
    [MetaMember(10)] public int ProPassLevelLimit;
    [MetaMember(11)] public string? NodeType;
    [MetaMember(12)] public string? DecorationA;
    [MetaMember(13)] public string? DecorationB;
    [MetaMember(14)] public string? DecorationC;
    [MetaMember(15)] public string? NodeMaterial;
    [MetaMember(16)] public int Damage;

    public LogicSagaMapNodeId ConfigKey => Id!;
}

/// <summary>A saga mission: its texts and one mission script per difficulty.</summary>
[MetaSerializable]
public sealed partial class LogicSagaMissionInfo : IGameConfigData<LogicSagaMissionId>
{
    [MetaMember(1)] public LogicSagaMissionId? Id;
    [MetaMember(2)] public string? MissionName;
    [MetaMember(3)] public string? MissionDescription;
    [MetaMember(4)] public List<string>? MissionScriptPerDifficulty;

    public LogicSagaMissionId ConfigKey => Id!;
}

/// <summary>Tokens a saga reward gives.</summary>
[MetaSerializable]
public sealed partial class LogicSagaRewards : IGameConfigData<LogicSagaRewardId>
{
    [MetaMember(1)] public LogicSagaRewardId? Id;
    [MetaMember(2)] public int Tokens;

    public LogicSagaRewardId ConfigKey => Id!;
}
