using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A kind of crew feed message.</summary>
[MetaSerializable]
public sealed partial class LogicGuildFeedInfo : IGameConfigData<LogicGuildFeedInfoId>
{
    [MetaMember(1)] public LogicGuildFeedInfoId? Id;
    [MetaMember(2)] public string? LocalizationKey;
    [MetaMember(3)] public bool Enabled;
    [MetaMember(4)] public bool TriggersRedDotNotification;

    public LogicGuildFeedInfoId ConfigKey => Id!;
}

/// <summary>Crew feed switch and limits.</summary>
[MetaSerializable]
public sealed partial class LogicGuildFeedSettings : GameConfigKeyValue<LogicGuildFeedSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public int MaxEntries;
    [MetaMember(3)] public int MaxMessageCharacters;

    /// <summary>The feed's bound as the rules apply it: a row below 1 keeps one message, never drops from an empty feed.</summary>
    public int EffectiveMaxEntries => MaxEntries < 1 ? 1 : MaxEntries;
}

/// <summary>Crew token limits and the crew lobby arena.</summary>
[MetaSerializable]
public sealed partial class LogicCrewSettings : GameConfigKeyValue<LogicCrewSettings>
{
    [MetaMember(1)] public int ContributionTokensPerGachaBox;
    [MetaMember(2)] public int RewardTokensLimit;
    [MetaMember(3)] public LogicArenaId? CrewLobbyArenaId;
}

/// <summary>A tip: when it may show and where its link leads.</summary>
[MetaSerializable]
public sealed partial class LogicTips : IGameConfigData<string>
{
    public enum TipCondition
    {
        Story = 0,
        General = 1,
        Win = 2,
        Lose = 3,
        Rift = 4,
        RoadTrip = 5,
    }

    public enum DeepLink
    {
        Shop = 0,
        RoadTrip = 1,
        TwoPlayersMode = 2,
    }

    [MetaMember(1)] public string? TextId;
    [MetaMember(2)] public List<TipCondition>? Condition;
    [MetaMember(3)] public DeepLink? Link;

    public string ConfigKey => TextId!;
}
