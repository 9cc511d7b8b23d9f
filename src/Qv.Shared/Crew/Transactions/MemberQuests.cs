using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Shared.Crew;

/// <summary>Lookups and changes the member-quest transactions share.</summary>
internal static class MemberQuests
{
    public static LogicGuildMemberQuest? Received(GuildModel guild, Values.EntityId member, LogicQuestId? questId)
    {
        LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(member);
        return questId != null && state?.ReceivedQuests != null && state.ReceivedQuests.TryGetValue(questId, out LogicGuildMemberQuest? quest) ? quest : null;
    }

    /// <summary>
    /// Finds a quest the member received and, on commit, changes it under the crew's member-quest lock and
    /// then the member's received-quests lock, the order every member-quest change takes.
    /// </summary>
    public static MetaActionResult ChangeReceived(GuildModel guild, Values.EntityId member, LogicQuestId? questId, bool commit,
        Action<LogicGuildMemberQuestState, LogicGuildMemberQuest> change)
    {
        LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(member);
        LogicGuildMemberQuest? quest = Received(guild, member, questId);
        if (state == null || quest == null)
            return ActionResult.QuestsNotFound;
        if (commit)
        {
            lock (guild.Quests!.GuildMemberQuestStates!)
            {
                lock (state.ReceivedQuests!)
                    change(state, quest);
            }
        }
        return MetaActionResult.Success;
    }
}
