using Qv.Shared.Actions;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Server.Crews;

/// <summary>
/// What the server decided of a crew transaction: the player action the client applies (the reward,
/// or the refund of a price it paid), the crew action already applied, or the refusal.
/// </summary>
internal sealed record CrewTransactionDecision(PlayerTransactionFinalizingAction? Finalizing, GuildServerAction? CrewAction, string? Refusal);

internal static class CrewTransactions
{
    /// <summary>
    /// Plans and runs the transaction in the shared order: player plan, its price, crew plan,
    /// finalizing plan, then both finalizing actions once both pass their checks. The price is never
    /// taken here: the client paid it as its own action before the request, and
    /// <paramref name="takePayment"/> hands over that payment; without it the crew side never goes
    /// out. A refusal after the payment was taken gives it back with the canceling action.
    /// <paramref name="player"/> is a copy that takes the player's side; the crew's side is committed
    /// on <paramref name="guild"/>, which is null when the player has no crew on the request's channel.
    /// </summary>
    public static CrewTransactionDecision Decide(IGuildTransaction transaction, PlayerModel player, GuildModel? guild, Func<PlayerAction, bool> takePayment)
    {
        ITransactionPlan? playerPlan;
        try
        {
            playerPlan = transaction.PlanForPlayerUntyped(player);
        }
        catch (TransactionPlanningFailure e)
        {
            return new CrewTransactionDecision(null, null, e.Message);
        }
        PlayerAction? price = transaction.CreateInitiatingPlayerActionUntyped(playerPlan);
        if (price != null && !takePayment(price))
            return new CrewTransactionDecision(null, null, "the price was not paid before the request");

        ITransactionPlan finalizingPlan;
        try
        {
            if (guild == null)
                throw new TransactionPlanningFailure("no crew");
            if (!guild.TryGetMember(transaction.InvokingPlayerId, out GuildMember? member))
                throw new TransactionPlanningFailure($"player {transaction.InvokingPlayerId} is not a member of crew {guild.GuildId}");
            ITransactionPlan guildPlan = transaction.PlanForCrewUntyped(guild, member);
            finalizingPlan = transaction.PlanForFinalizingUntyped(playerPlan, guildPlan, null);
        }
        catch (TransactionPlanningFailure e)
        {
            return Cancel(transaction, player, playerPlan, price, e.Message);
        }

        GuildServerAction crewAction = transaction.CreateFinalizingCrewActionUntyped(finalizingPlan);
        crewAction.InvokingPlayerId = transaction.InvokingPlayerId;
        PlayerTransactionFinalizingAction finalizing = transaction.CreateFinalizingPlayerActionUntyped(finalizingPlan);
        MetaActionResult crewCheck = crewAction.Execute(guild, commit: false);
        if (!crewCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, price, "the crew refused: " + crewCheck);
        MetaActionResult playerCheck = finalizing.Execute(player, commit: false);
        if (!playerCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, price, "the player refused: " + playerCheck);
        crewAction.Execute(guild, commit: true);
        finalizing.Execute(player, commit: true);
        return new CrewTransactionDecision(finalizing, crewAction, null);
    }

    private static CrewTransactionDecision Cancel(IGuildTransaction transaction, PlayerModel player, ITransactionPlan? playerPlan, PlayerAction? price, string refusal)
    {
        // Without a price paid there is nothing to give back, and the client hears only the refusal.
        PlayerTransactionFinalizingAction? canceling = price != null ? transaction.CreateCancelingPlayerActionUntyped(playerPlan) : null;
        canceling?.Execute(player, commit: true);
        return new CrewTransactionDecision(canceling, null, refusal);
    }
}
