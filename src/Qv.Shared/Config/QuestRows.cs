using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A tab of the quest screen: its kind, switches and refresh reward.</summary>
[MetaSerializable]
public sealed partial class LogicQuestTabInfo : IGameConfigData<LogicQuestTabId>
{
    [MetaMember(1)] public LogicQuestTabId? TabId;
    [MetaMember(2)] public string? LocalizationKey;
    [MetaMember(3)] public QuestType Type;
    [MetaMember(4)] public bool HasMilestoneQuest;
    [MetaMember(5)] public bool IsActive;
    [MetaMember(6)] public MetaRef<RewardData>? RefreshReward;
    [MetaMember(7)] public string? RefreshLocalizationKey;

    public LogicQuestTabId ConfigKey => TabId!;
}

/// <summary>A quest template: the conditions a quest may take and its requirement.</summary>
[MetaSerializable]
public sealed partial class LogicQuestTemplateInfo : IGameConfigData<LogicQuestTemplateInfoId>
{
    [MetaMember(1)] public LogicQuestTemplateInfoId? Id;
    [MetaMember(2)] public List<LogicQuestConditionInfoId>? PrimaryConditions;
    [MetaMember(3)] public LogicQuestRequirementInfoId? Requirement;
    [MetaMember(4)] public List<LogicQuestConditionInfoId>? OptionalSecondaryConditions;

    public LogicQuestTemplateInfoId ConfigKey => Id!;
}

/// <summary>A quest condition: what is counted, with its text and parameters.</summary>
[MetaSerializable]
public sealed partial class LogicQuestConditionInfo : IGameConfigData<LogicQuestConditionInfoId>
{
    [MetaMember(1)] public LogicQuestConditionInfoId? ConditionId;
    [MetaMember(2)] public QuestCondition Type;
    [MetaMember(3)] public string? Description;
    [MetaMember(4)] public string? Parameters;

    public LogicQuestConditionInfoId ConfigKey => ConditionId!;
}

/// <summary>The amounts a quest requirement asks for.</summary>
[MetaSerializable]
public sealed partial class LogicQuestRequirementInfo : IGameConfigData<LogicQuestRequirementInfoId>
{
    [MetaMember(1)] public LogicQuestRequirementInfoId? Id;
    [MetaMember(2)] public int[]? CompletionRequirements;

    public LogicQuestRequirementInfoId ConfigKey => Id!;
}

/// <summary>The cars that count, and those that do not, for a quest condition.</summary>
[MetaSerializable]
public sealed partial class LogicQuestCarFilter : IGameConfigData<QuestCondition>
{
    [MetaMember(1)] public QuestCondition QuestType;
    [MetaMember(2)] public List<LogicCarId> ValidCarIds = [];
    [MetaMember(3)] public List<LogicCarId> InvalidCarIds = [];

    public QuestCondition ConfigKey => QuestType;
}
