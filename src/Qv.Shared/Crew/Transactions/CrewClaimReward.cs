/*
 * Turns a member's banked crew tokens into battle-pass experience and empties the bank.
 * PlanForGuild reads the token count and refuses when no season runs, PlanForFinalizing passes the
 * count on, and two finalizing actions follow: one gives the player the experience, the other sets
 * the member's tokens to 0. The player side plans nothing, since all the input lies in the guild.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member turns the crew tokens banked for it into battle-pass experience; the crew sets them back to 0.</summary>
public static partial class CrewClaimReward
{
    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewClaimReward)]
    public sealed partial class Transaction : GuildTransaction<ITransactionPlan, GuildPlan, ITransactionPlan, FinalizingPlan>
    {
        /// <summary>
        /// No price or player condition applies, so there is nothing to plan here.
        /// </summary>
        public override ITransactionPlan? PlanForPlayer(PlayerModel player) => null;

        public override GuildPlan PlanForGuild(GuildModel guild, GuildMember member)
        {
            ArgumentNullException.ThrowIfNull(guild);
            ArgumentNullException.ThrowIfNull(member);
            // Without a season the tokens would be zeroed for nothing: keep them for the next season.
            if (!GuildModel.TryGetActiveBattlePassSeason(guild, out _))
                throw Refuse("no battle-pass season is running");
            // The count is fixed at this moment and travels through FinalizingPlan to the player
            // action. A count of 0 is not refused; it simply grants nothing later.
            return new GuildPlan { TokensToClaim = member.TokensToClaim };
        }

        public override FinalizingPlan PlanForFinalizing(ITransactionPlan? playerPlan, GuildPlan guildPlan, ITransactionPlan? serverPlan) =>
            new() { TokensToClaim = guildPlan.TokensToClaim };

        public override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(FinalizingPlan finalizingPlan) =>
            new FinalizingPlayerAction { TokensToClaim = finalizingPlan.TokensToClaim };

        /// <summary>
        /// No count is handed over, because the guild action resets the tokens to 0 instead of
        /// subtracting an amount.
        /// </summary>
        public override GuildServerAction CreateFinalizingGuildAction(FinalizingPlan finalizingPlan) => new FinalizingGuildAction();
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewClaimRewardCrewPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
        [MetaMember(1)] public int TokensToClaim;
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewClaimRewardServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
        [MetaMember(1)] public int TokensToClaim;
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewClaimRewardFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : PlayerTransactionFinalizingAction
    {
        [MetaMember(1)] public int TokensToClaim;

        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            // The season is looked up on the player model, as the experience is booked under its
            // id. That lookup must stay last in the condition: season is only usable once it has
            // succeeded. Zero or negative tokens skip the grant and still return success.
            if (commit && TokensToClaim > 0 && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
                player.InApps.GiveBattlePassExperience(player, season.SeasonId!, TokensToClaim, "CrewReward");
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.CrewClaimRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            // An invoking player who is no longer in the guild has no tokens to reset, and the
            // action still succeeds.
            if (commit && guild.TryGetMember(InvokingPlayerId, out GuildMember? member))
            {
                // The member is changed under the lock on the Members collection, so other code
                // that takes the same lock does not see it halfway.
                lock (guild.Members!)
                    member.TokensToClaim = 0;
            }
            return MetaActionResult.Success;
        }
    }
}
