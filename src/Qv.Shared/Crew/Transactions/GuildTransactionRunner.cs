using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Shared.Crew;

/// <summary>How a crew transaction ended: committed on both models, or refused (and, where it had begun, undone).</summary>
public sealed record GuildTransactionOutcome(bool Committed, string? Refusal, MetaActionResult Result, PlayerActionBase? PlayerAction, GuildServerAction? GuildAction)
{
    public static GuildTransactionOutcome Refused(string refusal, MetaActionResult result, PlayerActionBase? undo) => new(false, refusal, result, undo, null);
}

/// <summary>
/// Runs one crew transaction on the live player and crew models, in the one order both sides use:
/// player plan, initiating action, crew plan, finalizing plan, finalizing crew action, finalizing
/// player action. A refusal after the initiating action runs the canceling action instead.
/// </summary>
public static class GuildTransactionRunner
{
    public static GuildTransactionOutcome Run(IGuildTransaction transaction, PlayerModel player, GuildModel guild)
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
            return GuildTransactionOutcome.Refused(e.Message, MetaActionResult.GuildOperationNotPermitted, null);
        }

        PlayerAction? initiating = transaction.CreateInitiatingPlayerActionUntyped(playerPlan);
        if (initiating != null)
        {
            MetaActionResult started = initiating.Execute(player, commit: false);
            if (!started.IsSuccess)
                return GuildTransactionOutcome.Refused("the initiating action failed: " + started, started, null);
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
            return Cancel(transaction, player, playerPlan, e.Message, MetaActionResult.GuildOperationNotPermitted);
        }

        GuildServerAction guildAction = transaction.CreateFinalizingGuildActionUntyped(finalizingPlan);
        guildAction.InvokingPlayerId = transaction.InvokingPlayerId;
        PlayerTransactionFinalizingAction finalizing = transaction.CreateFinalizingPlayerActionUntyped(finalizingPlan);
        // Both finalizing steps are checked before either commits, so the two models never part ways.
        MetaActionResult crewCheck = guildAction.Execute(guild, commit: false);
        if (!crewCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, "the crew refused: " + crewCheck, crewCheck);
        MetaActionResult playerCheck = finalizing.Execute(player, commit: false);
        if (!playerCheck.IsSuccess)
            return Cancel(transaction, player, playerPlan, "the player refused: " + playerCheck, playerCheck);
        guildAction.Execute(guild, commit: true);
        finalizing.Execute(player, commit: true);
        return new GuildTransactionOutcome(true, null, MetaActionResult.Success, finalizing, guildAction);
    }

    private static GuildTransactionOutcome Cancel(IGuildTransaction transaction, PlayerModel player, ITransactionPlan? playerPlan, string refusal, MetaActionResult result)
    {
        PlayerTransactionFinalizingAction? canceling = transaction.CreateCancelingPlayerActionUntyped(playerPlan);
        canceling?.Execute(player, commit: true);
        return GuildTransactionOutcome.Refused(refusal, result, canceling);
    }
}
