/*
 * Pays a member the donater reward for sent quests that others completed, at most
 * MaxRewardsPerClaim at a time. PlanForGuild reads the member's counter and caps it, and
 * PlanForFinalizing carries that number to both finalizing actions. The player action grants that
 * many rewards, and the guild action takes the same number off the counter, leaving the rest to be
 * claimed later.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member collects the donater reward once for every copy of its sent quests that others completed.</summary>
public static partial class CrewMemberQuestClaimDonaterReward
{
    /// <summary>The most donater rewards one claim grants; completions beyond it stay for the next claim.</summary>
    public const int MaxRewardsPerClaim = 100;

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimDonaterReward)]
    public sealed partial class Transaction : GuildTransaction<ITransactionPlan, GuildPlan, ITransactionPlan, FinalizingPlan>
    {
        /// <summary>
        /// The claim depends only on the guild's counter, so the player side adds no plan.
        /// </summary>
        public override ITransactionPlan? PlanForPlayer(PlayerModel player) => null;

        public override GuildPlan PlanForGuild(GuildModel guild, GuildMember member)
        {
            ArgumentNullException.ThrowIfNull(guild);
            ArgumentNullException.ThrowIfNull(member);
            LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(member.PlayerId);
            // A missing state and an empty counter are refused alike, so a plan that gets through
            // holds a count from 1 to MaxRewardsPerClaim.
            if (state == null || state.NumDonatedQuestsCompleted <= 0)
                throw Refuse($"member {member.PlayerId} has no completed sent quests");
            // With 130 completions the plan holds 100 and a second claim can take the other 30;
            // with 7 it holds 7.
            return new GuildPlan { NumDonatedQuestsCompleted = Math.Min(state.NumDonatedQuestsCompleted, MaxRewardsPerClaim) };
        }

        public override FinalizingPlan PlanForFinalizing(ITransactionPlan? playerPlan, GuildPlan guildPlan, ITransactionPlan? serverPlan)
        {
            ArgumentNullException.ThrowIfNull(guildPlan);
            return new FinalizingPlan { NumDonatedQuestsCompleted = guildPlan.NumDonatedQuestsCompleted };
        }

        /// <summary>
        /// This action and the guild action below must receive the same number, or the rewards
        /// granted would no longer match the completions taken off the counter.
        /// </summary>
        public override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(FinalizingPlan finalizingPlan) =>
            new FinalizingPlayerAction { NumDonatedQuestsCompleted = finalizingPlan.NumDonatedQuestsCompleted };

        public override GuildServerAction CreateFinalizingGuildAction(FinalizingPlan finalizingPlan) =>
            new FinalizingGuildAction { NumDonatedQuestsCompleted = finalizingPlan.NumDonatedQuestsCompleted };
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimDonaterRewardCrewPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
        [MetaMember(1)] public int NumDonatedQuestsCompleted;
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestClaimDonaterRewardServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
        [MetaMember(1)] public int NumDonatedQuestsCompleted;
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewMemberQuestClaimDonaterRewardFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : PlayerTransactionFinalizingAction
    {
        [MetaMember(1)] public int NumDonatedQuestsCompleted;

        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            // Looked up before commit is considered, so a config without this reward already fails
            // the trial run.
            if (!CrewRewardGrants.TryGetReward(player.GameConfig, CrewRewardGrants.MemberQuestDonaterReward, out RewardData? reward))
                return ActionResult.QuestMemberQuestNoDonaterReward;
            // Each reward is granted one by one: a count no claim can have would stall the model.
            if (NumDonatedQuestsCompleted > MaxRewardsPerClaim)
                return CrewActionResult.TooManyRewards;
            // A count of 0 or less grants nothing yet returns success.
            if (commit && NumDonatedQuestsCompleted > 0)
                CrewRewardGrants.Grant(player, reward!, "CrewMemberQuestDonaterReward", NumDonatedQuestsCompleted);
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.CrewMemberQuestClaimDonaterRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        [MetaMember(1)] public int NumDonatedQuestsCompleted;

        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(InvokingPlayerId);
            // Without a state there is no counter to lower. Past this check guild.Quests is known
            // to be non-null, which the lock below relies on.
            if (state == null)
                return ActionResult.QuestMemberQuestNoDonaterReward;
            // Subtracting, rather than setting 0, is what keeps the remainder: if 130 were planned
            // as 100 and 3 more arrived meanwhile, 133 - 100 leaves 33. The lock is on the same
            // state dictionary that the member-quest send locks while it adds copies.
            if (commit)
            {
                // Completions counted after the plan stay for the next claim.
                lock (guild.Quests!.GuildMemberQuestStates!)
                    state.NumDonatedQuestsCompleted -= NumDonatedQuestsCompleted;
                guild.Log.Information($"#CrewMemberQuestClaimDonaterRewardFinalizingGuildAction - NumDonatedQuestsCompleted {NumDonatedQuestsCompleted} ");
            }
            return MetaActionResult.Success;
        }
    }
}
