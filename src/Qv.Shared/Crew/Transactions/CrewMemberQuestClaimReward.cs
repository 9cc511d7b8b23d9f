using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member claims a completed member quest it received; the crew removes the quest.</summary>
public static partial class CrewMemberQuestClaimReward
{
    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewMemberQuestClaimReward)]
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
            LogicGuildMemberQuest? quest = MemberQuests.Received(guild, member.PlayerId, QuestId);
            if (quest == null)
                throw Refuse($"member {member.PlayerId} did not receive {QuestId}");
            if (!quest.IsCompleted(guild.GameConfig) || quest.HasBeenClaimed)
                throw Refuse($"member quest {QuestId} is not ready to claim");
            return new GuildPlan { RewardId = quest.RewardIds is { Count: > 0 } ids ? ids[0] : null, IsPremiumQuest = quest.GetIsPremium };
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
    [MetaSerializableDerived(GuildTransactionCodes.CrewMemberQuestClaimRewardPlayerPlan)]
    public sealed partial class PlayerPlan : ITransactionPlan
    {
        [MetaMember(1)] public bool HasPremium;
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewMemberQuestClaimRewardGuildPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
        [MetaMember(1)] public RewardId? RewardId;
        [MetaMember(2)] public bool IsPremiumQuest;
    }

    [MetaSerializable]
    [MetaSerializableDerived(GuildTransactionCodes.CrewMemberQuestClaimRewardServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
        [MetaMember(1)] public RewardId? RewardId;
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewMemberQuestClaimRewardFinalizingPlayerAction)]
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
    [MetaSerializableDerived(GuildActionCodes.CrewMemberQuestClaimRewardFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(InvokingPlayerId);
            LogicGuildMemberQuest? quest = MemberQuests.Received(guild, InvokingPlayerId, QuestId);
            if (state == null || quest == null)
                return ActionResult.QuestsNotFound;
            if (commit)
            {
                lock (guild.Quests!.GuildMemberQuestStates!)
                {
                    lock (state.ReceivedQuests!)
                    {
                        quest.HasBeenClaimed = true;
                        state.ReceivedQuests.Remove(QuestId!);
                    }
                }
                guild.Log.Information($"#CrewMemberQuestClaimRewardFinalizingGuildAction - Reward claimed for member quest: {QuestId} ");
            }
            return MetaActionResult.Success;
        }
    }
}

/// <summary>Lookups the member-quest transactions share.</summary>
internal static class MemberQuests
{
    public static LogicGuildMemberQuest? Received(GuildModel guild, Values.EntityId member, LogicQuestId? questId)
    {
        LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(member);
        return questId != null && state?.ReceivedQuests != null && state.ReceivedQuests.TryGetValue(questId, out LogicGuildMemberQuest? quest) ? quest : null;
    }
}
