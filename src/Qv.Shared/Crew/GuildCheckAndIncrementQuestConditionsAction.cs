/*
 * Counts a reported event towards the sender's quests in two passes: first the crew quests that
 * list the sender in MemberStatuses, then the member quests the sender has received. Both passes
 * skip quests that can take no more progress, test the rest with QuestHelpers.IsQuestConditionMet,
 * and on commit hand the progress to GuildQuestModel. One match in either pass is enough for
 * success.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>A member reports a quest event (a match, a box, a spend) to the crew: it counts for the crew quests and the member quests it started.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewActionCodes.GuildCheckAndIncrementQuestConditionsAction)]
public sealed partial class GuildCheckAndIncrementQuestConditionsAction : GuildClientAction
{
    [MetaMember(1)] public QuestCondition Condition;
    [MetaMember(2)] public LogicGameMode GameMode;
    [MetaMember(3)] public int Progress;

    public GuildCheckAndIncrementQuestConditionsAction()
    {
    }

    public GuildCheckAndIncrementQuestConditionsAction(QuestCondition condition, LogicGameMode gameMode, int progress)
    {
        Condition = condition;
        GameMode = gameMode;
        Progress = progress;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // A negative report would take progress away from the whole crew.
        if (Progress < 0)
            return ActionResult.NegativeResourceGain;
        SharedGameConfig config = guild.GameConfig;
        LogicGuildQuestSettings settings = config.GuildQuestSettings;
        if (!settings.Enabled && !settings.GuildMemberQuestsEnabled)
            return ActionResult.QuestsDisabled;
        GuildQuestModel quests = guild.Quests ??= new GuildQuestModel();
        EntityId sender = InvokingPlayerId;
        // Set with or without commit, so a dry run reports a match just as the real run does.
        bool matched = false;

        foreach (KeyValuePair<LogicQuestId, LogicGuildQuest?> entry in quests.GuildQuests ?? new())
        {
            LogicGuildQuest? quest = entry.Value;
            // A null quest also fails the MemberStatuses test. With a RewardCount of 3, levels 0
            // to 2 still take progress and level 3 is finished.
            if (quest?.MemberStatuses == null || !quest.MemberStatuses.ContainsKey(sender) || quest.Level >= quest.RewardCount)
                continue;
            if (!QuestHelpers.IsQuestConditionMet(config, quest, Condition, null, GameMode, Progress))
                continue;
            matched = true;
            // A report of 0 counts as one completion and 5 counts as five, but the condition above
            // is tested against the raw number.
            if (commit)
                quests.AddQuestCompletions(guild, quest, sender, Progress == 0 ? 1 : Progress);
        }

        LogicGuildMemberQuestState? state = quests.TryGetMemberState(sender);
        foreach (KeyValuePair<LogicQuestId, LogicGuildMemberQuest?> entry in state?.ReceivedQuests ?? new())
        {
            LogicGuildMemberQuest? quest = entry.Value;
            // A received quest takes no progress until it has been started.
            if (quest == null || !quest.HasBeenStarted || quest.IsCompleted(config))
                continue;
            if (!QuestHelpers.IsQuestConditionMet(config, quest, Condition, null, GameMode, Progress))
                continue;
            matched = true;
            if (!commit)
                continue;
            quests.AddMemberQuestCompletions(guild, quest, sender, Progress == 0 ? 1 : Progress);
            // Quests already complete were skipped above, so being complete here means this report
            // finished it, and the donater is credited once. A donater without a member state gets
            // no credit.
            if (quest.IsCompleted(config) && quests.TryGetMemberState(quest.DonaterPlayerId) is { } donater)
                donater.NumDonatedQuestsCompleted++;
        }

        return matched ? MetaActionResult.Success : ActionResult.QuestNoConditionsMet;
    }
}
