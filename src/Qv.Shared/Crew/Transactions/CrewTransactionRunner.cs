using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Shared.Crew;

/// <summary>How a crew transaction ended: committed on both models, or refused (and, where it had begun, undone).</summary>
public sealed record CrewTransactionOutcome(bool Committed, string? Refusal, MetaActionResult Result, PlayerActionBase? PlayerAction, GuildServerAction? CrewAction)
{
    public static CrewTransactionOutcome Refused(string refusal, MetaActionResult result, PlayerActionBase? undo) => new(false, refusal, result, undo, null);
}

/// <summary>
/// Runs one crew transaction on the live player and crew models, in the one order both sides use:
/// player plan, initiating action, crew plan, finalizing plan, finalizing crew action, finalizing
/// player action. A refusal after the initiating action runs the canceling action instead.
/// </summary>
public static class CrewTransactionRunner
{
    public static CrewTransactionOutcome Run(IGuildTransaction transaction, PlayerModel player, GuildModel guild)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(guild);

        ITransactionPlan? playerPlan;
        try
        {
            playerPlan = transaction.PlanForPlayerUntyped(player);
        }
        catch (TransactionPlanningFailure e)
        {
            return CrewTransactionOutcome.Refused(e.Message, MetaActionResult.GuildOperationNotPermitted, null);
        }

        PlayerAction? initiating = transaction.CreateInitiatingPlayerActionUntyped(playerPlan);
        if (initiating != null)
        {
            MetaActionResult started = initiating.Execute(player, commit: false);
            if (!started.IsSuccess)
                return CrewTransactionOutcome.Refused("the initiating action failed: " + started, started, null);
            initiating.Execute(player, commit: true);
        }

        ITransactionPlan finalizingPlan;
        try
        {
            if (!guild.TryGetMember(transaction.InvokingPlayerId, out GuildMember? member))
                throw new TransactionPlanningFailure($"player {transaction.InvokingPlayerId} is not a member of crew {guild.GuildId}");
            ITransactionPlan guildPlan = transaction.PlanForCrewUntyped(guild, member);
            finalizingPlan = transaction.PlanForFinalizingUntyped(playerPlan, guildPlan, null);
        }
        catch (TransactionPlanningFailure e)
        {
            return Cancel(transaction, player, playerPlan, e.Message, MetaActionResult.GuildOperationNotPermitted);
        }

        GuildServerAction crewAction = transaction.CreateFinalizingCrewActionUntyped(finalizingPlan);
        crewAction.InvokingPlayerId = transaction.InvokingPlayerId;
        PlayerTransactionFinalizingAction finalizing = transaction.CreateFinalizingPlayerActionUntyped(finalizingPlan);
        // Both finalizing steps are checked before either commits, so the two models never part ways.
        MetaActionResult crewCheck = crewAction.Execute(guild, commit: false);
        if (!crewCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, "the crew refused: " + crewCheck, crewCheck);
        MetaActionResult playerCheck = finalizing.Execute(player, commit: false);
        if (!playerCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, "the player refused: " + playerCheck, playerCheck);
        crewAction.Execute(guild, commit: true);
        finalizing.Execute(player, commit: true);
        return new CrewTransactionOutcome(true, null, MetaActionResult.Success, finalizing, crewAction);
    }

    private static CrewTransactionOutcome Cancel(IGuildTransaction transaction, PlayerModel player, ITransactionPlan? playerPlan, string refusal, MetaActionResult result)
    {
        PlayerTransactionFinalizingAction? canceling = transaction.CreateCancelingPlayerActionUntyped(playerPlan);
        canceling?.Execute(player, commit: true);
        return CrewTransactionOutcome.Refused(refusal, result, canceling);
    }
}
