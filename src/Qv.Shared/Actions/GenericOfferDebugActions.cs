/*
 * Developer actions that put the purchase state in player.InApps into a wanted condition: an
 * offer's start time, bought count and seen mark, the starter pack's start time, and the purchase
 * history. The actions for a generic offer carry its id and refuse a null one with
 * ConfigsNotFound, but they do not look the id up in the game config. Start and purchase times
 * come from player.CurrentTime, and the model changes only on commit.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Developer tool: starts a generic offer's timer now; an offer already started keeps its start.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetGenericOfferStartTimeDebugAction)]
public sealed partial class LogicSetGenericOfferStartTimeDebugAction : PlayerAction
{
    [MetaMember(1)] public GenericOfferId? GenericOfferId;

    public LogicSetGenericOfferStartTimeDebugAction()
    {
    }

    public LogicSetGenericOfferStartTimeDebugAction(GenericOfferId genericOfferId)
    {
        GenericOfferId = genericOfferId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GenericOfferId is null)
            return ActionResult.ConfigsNotFound;
        // Only the existence of a start time matters, so its value is discarded. Adhoc1 is the
        // refusal for an offer that has already started.
        if (player.InApps.TryGetOfferStartTime(GenericOfferId, out _))
            return ActionResult.Adhoc1;
        if (commit)
            player.InApps.SetOfferStartTime(GenericOfferId, player.CurrentTime);
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: counts one more purchase of a generic offer.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementGenericOfferBoughtCountDebugAction)]
public sealed partial class LogicIncrementGenericOfferBoughtCountDebugAction : PlayerAction
{
    [MetaMember(1)] public GenericOfferId? GenericOfferId;

    public LogicIncrementGenericOfferBoughtCountDebugAction()
    {
    }

    public LogicIncrementGenericOfferBoughtCountDebugAction(GenericOfferId genericOfferId)
    {
        GenericOfferId = genericOfferId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GenericOfferId is null)
            return ActionResult.ConfigsNotFound;
        // No purchase limit is checked here, so each committed run raises the count, whatever it
        // already is.
        if (commit)
            player.InApps.IncrementOfferBoughtCount(GenericOfferId);
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: marks a generic offer as seen.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkGenericOfferSeenDebugAction)]
public sealed partial class LogicMarkGenericOfferSeenDebugAction : PlayerAction
{
    [MetaMember(1)] public GenericOfferId? GenericOfferId;

    public LogicMarkGenericOfferSeenDebugAction()
    {
    }

    public LogicMarkGenericOfferSeenDebugAction(GenericOfferId genericOfferId)
    {
        GenericOfferId = genericOfferId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GenericOfferId is null)
            return ActionResult.ConfigsNotFound;
        // Whether the offer was already marked is not checked; a repeated run also returns
        // Success.
        if (commit)
            player.InApps.MarkOfferSeen(GenericOfferId);
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: the starter pack's timer starts now.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetStarterPackStartTimeDebugAction)]
public sealed partial class LogicSetStarterPackStartTimeDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Unlike the generic offer action, this overwrites an earlier start time, so running it
        // again restarts the timer from the current time.
        if (commit)
            player.InApps.StarterPackStartTime = player.CurrentTime;
        return ActionResult.Success;
    }
}

/// <summary>
/// Developer tool: gives a player who never paid one free development purchase, so that what
/// depends on past purchases can be tried without a store.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugRemoteInterstitialsAction)]
public sealed partial class DebugRemoteInterstitialsAction : PlayerAction
{
    /// <summary>
    /// One fixed id is enough, because the entry is added only to an empty history.
    /// </summary>
    private const string DebugTransaction = "debug-transaction";

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Must come before the next statement, which creates the history list in the model when it
        // is null; a dry run may not do that.
        if (!commit)
            return ActionResult.Success;
        List<InAppPurchaseEvent> history = player.InApps.InAppPurchaseHistory ??= [];
        // Any earlier entry, including one from a previous run of this action, leaves the history
        // untouched, and the result is still Success.
        if (history.Count == 0)
        {
            // Only the history entry is written; no product reward is granted here.
            history.Add(new InAppPurchaseEvent
            {
                TransactionId = DebugTransaction,
                ProductId = InAppProductId.FromString("free"),
                PurchaseTime = player.CurrentTime,
            });
        }
        return ActionResult.Success;
    }
}
