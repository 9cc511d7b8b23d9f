using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>
/// The crew's quests: the shared crew quests and each member's member quests, with the crew's own
/// generator, so every copy of the crew draws the same quests.
/// </summary>
[MetaSerializable]
public sealed partial class GuildQuestModel
{
    [MetaMember(1, MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG? QuestRandom = new();
    /// <summary>The running crew quests, in generation order.</summary>
    [MetaMember(2)] public OrderedDictionary<LogicQuestId, LogicGuildQuest?>? GuildQuests = new();
    [MetaMember(3)] public MetaTime GuildQuestGenerationTimestamp;
    /// <summary>Member-quest state by player id, in creation order.</summary>
    [MetaMember(4)] public OrderedDictionary<EntityId, LogicGuildMemberQuestState?>? GuildMemberQuestStates = new();
}
