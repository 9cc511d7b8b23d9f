using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member claims the next level's reward of a crew quest; the crew counts the claim.</summary>
public static partial class CrewQuestClaimReward
{
    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewQuestClaimReward)]
    public sealed partial class Transaction : GuildTransaction<PlayerPlan, GuildPlan, ITransactionPlan, FinalizingPlan>
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

        public Transaction()
        {
        }

        public Transaction(LogicQuestId questId)
        {
            QuestId = questId;
        }

        public override PlayerPlan? PlanForPlayer(PlayerModel player)
        {
            ArgumentNullException.ThrowIfNull(player);
            return new PlayerPlan { HasPremium = player.InApps.HasActiveBattlePassPremium(player) };
        }

        public override GuildPlan PlanForGuild(GuildModel guild, GuildMember member)
        {
            ArgumentNullException.ThrowIfNull(guild);
            ArgumentNullException.ThrowIfNull(member);
            if (QuestId == null || guild.Quests?.GuildQuests == null || !guild.Quests.GuildQuests.TryGetValue(QuestId, out LogicGuildQuest? quest) || quest == null)
                throw Refuse($"crew quest {QuestId} not found");
            if (quest.MemberStatuses == null || !quest.MemberStatuses.TryGetValue(member.PlayerId, out LogicGuildQuestMemberStatus? status) || status == null)
                throw Refuse($"member {member.PlayerId} takes no part in crew quest {QuestId}");
            if (status.RewardsClaimed >= quest.Level || status.RewardsClaimed >= quest.RewardCount)
                throw Refuse($"crew quest {QuestId} has no level to claim");
            return new GuildPlan { RewardId = quest.RewardIds![status.RewardsClaimed], IsPremiumQuest = quest.GetIsPremium };
        }

        public override FinalizingPlan PlanForFinalizing(PlayerPlan? playerPlan, GuildPlan guildPlan, ITransactionPlan? serverPlan)
        {
            ArgumentNullException.ThrowIfNull(guildPlan);
            if (guildPlan.IsPremiumQuest && playerPlan?.HasPremium != true)
                throw Refuse("the quest needs the premium pass");
            return new FinalizingPlan { RewardId = guildPlan.RewardId };
        }

        public override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(FinalizingPlan finalizingPlan) =>
            new FinalizingPlayerAction { RewardId = finalizingPlan.RewardId };

        public override GuildServerAction CreateFinalizingGuildAction(FinalizingPlan finalizingPlan) => new FinalizingGuildAction { QuestId = QuestId };
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewQuestClaimRewardPlayerPlan)]
    public sealed partial class PlayerPlan : ITransactionPlan
    {
        [MetaMember(1)] public bool HasPremium;
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewQuestClaimRewardGuildPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
        [MetaMember(1)] public RewardId? RewardId;
        [MetaMember(2)] public bool IsPremiumQuest;
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewQuestClaimRewardServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
        [MetaMember(1)] public RewardId? RewardId;
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewQuestClaimRewardFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : PlayerTransactionFinalizingAction
    {
        [MetaMember(1)] public RewardId? RewardId;

        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            if (!CrewRewardGrants.TryGetReward(player.GameConfig, RewardId, out RewardData? reward))
                return ActionResult.QuestNoReward;
            if (commit)
                CrewRewardGrants.Grant(player, reward!, "CrewQuest");
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildActionCodes.CrewQuestClaimRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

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
                lock (quests.GuildQuests)
                {
                    lock (quest.MemberStatuses)
                        status.RewardsClaimed++;
                }
                guild.Log.Information($"#FinalizingGuildAction - Rewards claimed updated to: {status.RewardsClaimed} ");
            }
            return MetaActionResult.Success;
        }
    }
}
