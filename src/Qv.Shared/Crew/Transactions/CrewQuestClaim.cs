using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>
/// A member claims one reward of a quest: the player reports its premium pass, the crew finds the reward
/// and whether the quest is premium, a premium quest needs the pass, and the player is granted the reward
/// while the crew marks the claim. Each claim names its own plans and actions, which keep their own codes;
/// only how the crew finds the reward and marks the claim differs.
/// </summary>
public abstract class CrewQuestClaim<TPlayerPlan, TCrewPlan, TFinalizingPlan, TFinalizingPlayerAction, TFinalizingCrewAction>
    : GuildTransaction<TPlayerPlan, TCrewPlan, ITransactionPlan, TFinalizingPlan>
    where TPlayerPlan : CrewQuestClaimPlayerPlan, new()
    where TCrewPlan : CrewQuestClaimCrewPlan, new()
    where TFinalizingPlan : CrewQuestClaimFinalizingPlan, new()
    where TFinalizingPlayerAction : CrewQuestClaimPlayerAction, new()
    where TFinalizingCrewAction : CrewQuestClaimCrewAction, new()
{
    [MetaMember(1)] public LogicQuestId? QuestId;

    protected CrewQuestClaim()
    {
    }

    protected CrewQuestClaim(LogicQuestId questId)
    {
        QuestId = questId;
    }

    /// <summary>The reward this claim grants and whether its quest is premium; refuses a claim the crew cannot grant.</summary>
    protected abstract (RewardId? RewardId, bool IsPremiumQuest) PlanReward(GuildModel guild, GuildMember member);

    public sealed override TPlayerPlan? PlanForPlayer(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new TPlayerPlan { HasPremium = player.InApps.HasActiveBattlePassPremium(player) };
    }

    public sealed override TCrewPlan PlanForGuild(GuildModel guild, GuildMember member)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ArgumentNullException.ThrowIfNull(member);
        (RewardId? rewardId, bool isPremiumQuest) = PlanReward(guild, member);
        return new TCrewPlan { RewardId = rewardId, IsPremiumQuest = isPremiumQuest };
    }

    public sealed override TFinalizingPlan PlanForFinalizing(TPlayerPlan? playerPlan, TCrewPlan guildPlan, ITransactionPlan? serverPlan)
    {
        ArgumentNullException.ThrowIfNull(guildPlan);
        if (guildPlan.IsPremiumQuest && playerPlan?.HasPremium != true)
            throw Refuse("the quest needs the premium pass");
        return new TFinalizingPlan { RewardId = guildPlan.RewardId };
    }

    public sealed override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(TFinalizingPlan finalizingPlan) =>
        new TFinalizingPlayerAction { RewardId = finalizingPlan.RewardId };

    public sealed override GuildServerAction CreateFinalizingGuildAction(TFinalizingPlan finalizingPlan) => new TFinalizingCrewAction { QuestId = QuestId };
}

/// <summary>The player side of a quest claim: whether the player holds the premium pass.</summary>
public abstract class CrewQuestClaimPlayerPlan : ITransactionPlan
{
    [MetaMember(1)] public bool HasPremium;
}

/// <summary>The crew side of a quest claim: the reward and whether its quest is premium.</summary>
public abstract class CrewQuestClaimCrewPlan : ITransactionPlan
{
    [MetaMember(1)] public RewardId? RewardId;
    [MetaMember(2)] public bool IsPremiumQuest;
}

/// <summary>The outcome of a quest claim: the reward to grant.</summary>
public abstract class CrewQuestClaimFinalizingPlan : ITransactionPlan
{
    [MetaMember(1)] public RewardId? RewardId;
}

/// <summary>Grants a claimed quest reward on the player.</summary>
public abstract class CrewQuestClaimPlayerAction : PlayerTransactionFinalizingAction
{
    [MetaMember(1)] public RewardId? RewardId;

    public sealed override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!CrewRewardGrants.TryGetReward(player.GameConfig, RewardId, out RewardData? reward))
            return ActionResult.QuestNoReward;
        if (commit)
            CrewRewardGrants.Grant(player, reward!, "CrewQuest");
        return MetaActionResult.Success;
    }
}

/// <summary>Marks a quest's reward claimed on the crew.</summary>
public abstract class CrewQuestClaimCrewAction : GuildServerAction
{
    [MetaMember(1)] public LogicQuestId? QuestId;
}
