using Qv.Shared.Actions;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Server.Crews;

/// <summary>
/// What the server decided of a crew transaction: the player actions the client applies in order
/// (the price, then the reward or the refund), the crew action already applied, or the refusal.
/// </summary>
internal sealed record CrewTransactionDecision(PlayerAction? Initiating, PlayerTransactionFinalizingAction? Finalizing, GuildServerAction? GuildAction, string? Refusal);

internal static class CrewTransactions
{
    /// <summary>
    /// Plans and runs the transaction in the shared order: player plan, initiating action, crew
    /// plan, finalizing plan, then both finalizing actions once both pass their checks; a refusal
    /// after the initiating action runs the canceling action. <paramref name="player"/> is a copy
    /// that takes the player's side; the crew's side is committed on <paramref name="guild"/>.
    /// </summary>
    public static CrewTransactionDecision Decide(IGuildTransaction transaction, PlayerModel player, GuildModel guild)
    {
        ITransactionPlan? playerPlan;
        try
        {
            playerPlan = transaction.PlanForPlayerUntyped(player);
        }
        catch (TransactionPlanningFailure e)
        {
            return new CrewTransactionDecision(null, null, null, e.Message);
        }
        PlayerAction? initiating = transaction.CreateInitiatingPlayerActionUntyped(playerPlan);
        if (initiating != null)
        {
            MetaActionResult started = initiating.Execute(player, commit: false);
            if (!started.IsSuccess)
                return new CrewTransactionDecision(null, null, null, "the initiating action failed: " + started);
            initiating.Execute(player, commit: true);
        }

        ITransactionPlan finalizingPlan;
        try
        {
            if (!guild.TryGetMember(transaction.InvokingPlayerId, out GuildMember? member))
                throw new TransactionPlanningFailure($"player {transaction.InvokingPlayerId} is not a member of crew {guild.GuildId}");
            ITransactionPlan guildPlan = transaction.PlanForGuildUntyped(guild, member);
            finalizingPlan = transaction.PlanForFinalizingUntyped(playerPlan, guildPlan, null);
        }
        catch (TransactionPlanningFailure e)
        {
            return Cancel(transaction, player, playerPlan, initiating, e.Message);
        }

        GuildServerAction guildAction = transaction.CreateFinalizingGuildActionUntyped(finalizingPlan);
        guildAction.InvokingPlayerId = transaction.InvokingPlayerId;
        PlayerTransactionFinalizingAction finalizing = transaction.CreateFinalizingPlayerActionUntyped(finalizingPlan);
        MetaActionResult crewCheck = guildAction.Execute(guild, commit: false);
        if (!crewCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, initiating, "the crew refused: " + crewCheck);
        MetaActionResult playerCheck = finalizing.Execute(player, commit: false);
        if (!playerCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, initiating, "the player refused: " + playerCheck);
        guildAction.Execute(guild, commit: true);
        finalizing.Execute(player, commit: true);
        return new CrewTransactionDecision(initiating, finalizing, guildAction, null);
    }

    private static CrewTransactionDecision Cancel(IGuildTransaction transaction, PlayerModel player, ITransactionPlan? playerPlan, PlayerAction? initiating, string refusal)
    {
        // Without an initiating step there is nothing to undo, and the client hears only the refusal.
        PlayerTransactionFinalizingAction? canceling = initiating != null ? transaction.CreateCancelingPlayerActionUntyped(playerPlan) : null;
        canceling?.Execute(player, commit: true);
        return new CrewTransactionDecision(initiating, canceling, null, refusal);
    }
}
