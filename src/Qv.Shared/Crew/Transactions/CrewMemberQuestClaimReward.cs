/*
 * Pays a member for a completed member quest and takes that quest out of the crew's received
 * quests. CrewQuestClaim drives the flow: PlanReward reads the quest on the crew model, the base
 * tests the premium flag against the player's pass, then passes the reward id to the player action
 * and the quest id to the crew action. The plan and player action subclasses add only their own
 * codes, while the crew action supplies the removal.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member claims a completed member quest it received; the crew removes the quest.</summary>
public static partial class CrewMemberQuestClaimReward
{
    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimReward)]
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
            LogicGuildMemberQuest? quest = MemberQuests.Received(guild, member.PlayerId, QuestId);
            if (quest == null)
                throw Refuse($"member {member.PlayerId} did not receive {QuestId}");
            // Planning only reads the quest, so a refusal here leaves the crew unchanged.
            if (!quest.IsCompleted(guild.GameConfig) || quest.HasBeenClaimed)
                throw Refuse($"member quest {QuestId} is not ready to claim");
            // Only the first id is paid: with ids [A, B] the member gets A. A null or empty list
            // yields a null id, which passes planning but makes the player action return
            // QuestNoReward in its check run, so the runner cancels before the quest is removed.
            return (quest.RewardIds is { Count: > 0 } ids ? ids[0] : null, quest.GetIsPremium);
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimRewardPlayerPlan)]
    public sealed partial class PlayerPlan : CrewQuestClaimPlayerPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimRewardCrewPlan)]
    public sealed partial class GuildPlan : CrewQuestClaimCrewPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimRewardServerPlan)]
    public sealed partial class FinalizingPlan : CrewQuestClaimFinalizingPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewMemberQuestClaimRewardFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : CrewQuestClaimPlayerAction
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.CrewMemberQuestClaimRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : CrewQuestClaimCrewAction
    {
        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            MetaActionResult result = MemberQuests.ChangeReceived(guild, InvokingPlayerId, QuestId, commit, (state, quest) =>
            {
                quest.HasBeenClaimed = true;
                state.ReceivedQuests!.Remove(QuestId!);
            });
            // The runner executes this once to check and once to commit, so the commit test keeps
            // the check run out of the log.
            if (commit && result.IsSuccess)
                guild.Log.Information($"#CrewMemberQuestClaimRewardFinalizingGuildAction - Reward claimed for member quest: {QuestId} ");
            return result;
        }
    }
}
