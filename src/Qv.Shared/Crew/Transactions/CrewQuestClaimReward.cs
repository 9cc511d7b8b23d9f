/*
 * Pays a member the next unclaimed reward of a shared crew quest, one reward per transaction. Each
 * member's RewardsClaimed counter is both the number already taken and the index of the next
 * reward. PlanReward reads it to choose the reward id, CrewQuestClaim checks the premium pass and
 * carries that id to the player action, and the crew action advances the counter. The quest itself
 * stays in place for later levels and other members.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member claims the next level's reward of a crew quest; the crew counts the claim.</summary>
public static partial class CrewQuestClaimReward
{
    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewQuestClaimReward)]
    public sealed partial class Transaction : CrewQuestClaim<PlayerPlan, GuildPlan, FinalizingPlan, FinalizingPlayerAction, FinalizingGuildAction>
    {
        public Transaction()
        {
        }

        public Transaction(LogicQuestId questId)
            : base(questId)
        {
        }

        protected override (RewardId? RewardId, bool IsPremiumQuest) PlanReward(GuildModel guild, GuildMember member)
        {
            if (QuestId == null || guild.Quests?.GuildQuests == null || !guild.Quests.GuildQuests.TryGetValue(QuestId, out LogicGuildQuest? quest) || quest == null)
                throw Refuse($"crew quest {QuestId} not found");
            // Progress is kept per member, so someone without a status entry has no counter to
            // claim against and is refused.
            if (quest.MemberStatuses == null || !quest.MemberStatuses.TryGetValue(member.PlayerId, out LogicGuildQuestMemberStatus? status) || status == null)
                throw Refuse($"member {member.PlayerId} takes no part in crew quest {QuestId}");
            // Both limits must leave room: the level reached and the number of rewards. With Level
            // 3, RewardCount 5 and 2 claimed, the claim passes; with 3 claimed it waits for level
            // 4. At Level 6 with 5 claimed, RewardCount stops it.
            if (status.RewardsClaimed >= quest.Level || status.RewardsClaimed >= quest.RewardCount)
                throw Refuse($"crew quest {QuestId} has no level to claim");
            // The count serves as a zero-based index, so 2 claimed picks RewardIds[2], the third
            // reward. This relies on RewardIds being present and at least RewardCount long.
            return (quest.RewardIds![status.RewardsClaimed], quest.GetIsPremium);
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewQuestClaimRewardPlayerPlan)]
    public sealed partial class PlayerPlan : CrewQuestClaimPlayerPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewQuestClaimRewardCrewPlan)]
    public sealed partial class GuildPlan : CrewQuestClaimCrewPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewQuestClaimRewardServerPlan)]
    public sealed partial class FinalizingPlan : CrewQuestClaimFinalizingPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewQuestClaimRewardFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : CrewQuestClaimPlayerAction
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.CrewQuestClaimRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : CrewQuestClaimCrewAction
    {
        /// <summary>
        /// Repeats the planning lookups on the current crew state, but reports failure as a result
        /// instead of throwing, since the runner catches planning failures only while planning. A
        /// failure in the check run cancels the claim before the player is paid.
        /// </summary>
        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            GuildQuestModel? quests = guild.Quests;
            if (QuestId == null || quests?.GuildQuests == null || !quests.GuildQuests.TryGetValue(QuestId, out LogicGuildQuest? quest) || quest == null)
            {
                guild.Log.Warning($"#FinalizingGuildAction - Quest {QuestId} not found");
                return ActionResult.QuestsNotFound;
            }
            if (quest.MemberStatuses == null || !quest.MemberStatuses.TryGetValue(InvokingPlayerId, out LogicGuildQuestMemberStatus? status) || status == null)
            {
                guild.Log.Warning($"#FinalizingGuildAction - Member {InvokingPlayerId} status not found");
                return ActionResult.GuildQuestIneligiblePlayer;
            }
            // Two claims planned on one state: only the first finds a level left.
            if (status.RewardsClaimed >= quest.Level || status.RewardsClaimed >= quest.RewardCount)
                return ActionResult.QuestRewardAlreadyClaimed;
            if (commit)
            {
                // The quest dictionary is locked before the member statuses. Code that takes both
                // locks must keep this order, or two threads could each wait for the other.
                lock (quests.GuildQuests)
                {
                    lock (quest.MemberStatuses)
                        status.RewardsClaimed++;
                }
                // Logged after the increment, so a claim that started at 2 reports 3.
                guild.Log.Information($"#FinalizingGuildAction - Rewards claimed updated to: {status.RewardsClaimed} ");
            }
            return MetaActionResult.Success;
        }
    }
}
