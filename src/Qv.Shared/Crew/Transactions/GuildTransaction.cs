using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>A crew transaction under its abstract form; each record carries its own code.</summary>
[MetaSerializable]
public interface IGuildTransaction
{
    /// <summary>The member who started it; set by whoever runs it, never from the wire.</summary>
    EntityId InvokingPlayerId { get; set; }

    CrewTransactionConsistencyMode ConsistencyMode { get; }

    ITransactionPlan? PlanForPlayerUntyped(PlayerModel player);
    ITransactionPlan PlanForCrewUntyped(GuildModel guild, GuildMember member);
    ITransactionPlan PlanForFinalizingUntyped(ITransactionPlan? playerPlan, ITransactionPlan guildPlan, ITransactionPlan? serverPlan);
    PlayerAction? CreateInitiatingPlayerActionUntyped(ITransactionPlan? playerPlan);
    PlayerTransactionFinalizingAction CreateFinalizingPlayerActionUntyped(ITransactionPlan finalizingPlan);
    PlayerTransactionFinalizingAction? CreateCancelingPlayerActionUntyped(ITransactionPlan? playerPlan);
    GuildServerAction CreateFinalizingCrewActionUntyped(ITransactionPlan finalizingPlan);
}

/// <summary>
/// The price of a crew transaction, which the client pays as its own action just before it asks for
/// the transaction: paid in the player's own timeline, nothing spent after the request can leave the
/// crew side unpaid. The server takes the payment that covers the request's price, and gives back
/// one that no request took.
/// </summary>
public interface ICrewTransactionPayment
{
    /// <summary>Whether this payment is the price <paramref name="price"/> (the transaction's initiating action) asks.</summary>
    bool Covers(PlayerAction price);

    /// <summary>The action that gives this payment back.</summary>
    PlayerTransactionFinalizingAction CreateRefund();
}

/// <summary>What one side of a crew transaction decided; each plan carries its own code.</summary>
[MetaSerializable]
public interface ITransactionPlan
{
}

public enum CrewTransactionConsistencyMode
{
    Relaxed = 0,
    EventuallyConsistent = 1,
}

/// <summary>A side of a crew transaction refuses it; the transaction is cancelled and its initiating step undone.</summary>
public sealed class TransactionPlanningFailure(string message) : Exception(message)
{
}

/// <summary>
/// One operation on a player and its crew together: each side plans from its own model, then the
/// finalizing actions apply the outcome on both. A refusal is a <see cref="TransactionPlanningFailure"/>.
/// </summary>
public abstract class GuildTransaction<TPlayerPlan, TGuildPlan, TServerPlan, TFinalizingPlan> : IGuildTransaction
    where TPlayerPlan : class, ITransactionPlan
    where TGuildPlan : class, ITransactionPlan
    where TServerPlan : class, ITransactionPlan
    where TFinalizingPlan : class, ITransactionPlan
{
    public EntityId InvokingPlayerId { get; set; }

    public CrewTransactionConsistencyMode ConsistencyMode => CrewTransactionConsistencyMode.EventuallyConsistent;

    public abstract TPlayerPlan? PlanForPlayer(PlayerModel player);
    public abstract TGuildPlan PlanForGuild(GuildModel guild, GuildMember member);
    public abstract TFinalizingPlan PlanForFinalizing(TPlayerPlan? playerPlan, TGuildPlan guildPlan, TServerPlan? serverPlan);
    public virtual PlayerAction? CreateInitiatingPlayerAction(TPlayerPlan? playerPlan) => null;
    public abstract PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(TFinalizingPlan finalizingPlan);
    public virtual PlayerTransactionFinalizingAction? CreateCancelingPlayerAction(TPlayerPlan? playerPlan) => null;
    public abstract GuildServerAction CreateFinalizingGuildAction(TFinalizingPlan finalizingPlan);

    protected static TransactionPlanningFailure Refuse(string why) => new(why);

    ITransactionPlan? IGuildTransaction.PlanForPlayerUntyped(PlayerModel player) => PlanForPlayer(player);
    ITransactionPlan IGuildTransaction.PlanForCrewUntyped(GuildModel guild, GuildMember member) => PlanForGuild(guild, member);
    ITransactionPlan IGuildTransaction.PlanForFinalizingUntyped(ITransactionPlan? playerPlan, ITransactionPlan guildPlan, ITransactionPlan? serverPlan) =>
        PlanForFinalizing(Cast<TPlayerPlan>(playerPlan), Cast<TGuildPlan>(guildPlan)!, Cast<TServerPlan>(serverPlan));
    PlayerAction? IGuildTransaction.CreateInitiatingPlayerActionUntyped(ITransactionPlan? playerPlan) => CreateInitiatingPlayerAction(Cast<TPlayerPlan>(playerPlan));
    PlayerTransactionFinalizingAction IGuildTransaction.CreateFinalizingPlayerActionUntyped(ITransactionPlan finalizingPlan) =>
        CreateFinalizingPlayerAction(Cast<TFinalizingPlan>(finalizingPlan)!);
    PlayerTransactionFinalizingAction? IGuildTransaction.CreateCancelingPlayerActionUntyped(ITransactionPlan? playerPlan) => CreateCancelingPlayerAction(Cast<TPlayerPlan>(playerPlan));
    GuildServerAction IGuildTransaction.CreateFinalizingCrewActionUntyped(ITransactionPlan finalizingPlan) =>
        CreateFinalizingGuildAction(Cast<TFinalizingPlan>(finalizingPlan)!);

    // A plan of another transaction's kind is a caller's mistake, not a refusal.
    private static T? Cast<T>(ITransactionPlan? plan) where T : class, ITransactionPlan =>
        plan == null ? null : plan as T ?? throw new ArgumentException($"Plan {plan.GetType().Name} is not a {typeof(T).Name}.", nameof(plan));
}

/// <summary>Transaction and plan codes, one per class.</summary>
public static class CrewTransactionCodes
{
    public const int CrewClaimReward = 104;
    public const int CrewQuestClaimReward = 105;
    public const int ChooseAndSendCrewMemberQuest = 106;
    public const int CrewMemberQuestClaimReward = 107;
    public const int CrewMemberQuestClaimDonaterReward = 108;
    public const int CrewMemberQuestStart = 109;

    public const int CrewClaimRewardCrewPlan = 1032;
    public const int CrewClaimRewardServerPlan = 1033;
    public const int CrewQuestClaimRewardPlayerPlan = 1034;
    public const int CrewQuestClaimRewardCrewPlan = 1035;
    public const int CrewQuestClaimRewardServerPlan = 1036;
    public const int ChooseAndSendCrewMemberQuestPlayerPlan = 1037;
    public const int ChooseAndSendCrewMemberQuestCrewPlan = 1038;
    public const int ChooseAndSendCrewMemberQuestServerPlan = 1039;
    public const int CrewMemberQuestClaimRewardPlayerPlan = 1040;
    public const int CrewMemberQuestClaimRewardCrewPlan = 1041;
    public const int CrewMemberQuestClaimRewardServerPlan = 1042;
    public const int CrewMemberQuestClaimDonaterRewardCrewPlan = 1044;
    public const int CrewMemberQuestClaimDonaterRewardServerPlan = 1045;
    public const int CrewMemberQuestStartCrewPlan = 1047;
    public const int CrewMemberQuestStartServerPlan = 1048;
}
