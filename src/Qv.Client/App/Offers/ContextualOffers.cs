using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.Offers;

/// <summary>The contextual offers that match ends and menus trigger: a trigger's chance, its offer and the dialog that presents it.</summary>
public static class ContextualOffers
{
    /// <summary>
    /// Fires a contextual trigger: rolls its chance and, when the trigger may fire, starts its first
    /// offer that may start and opens the contextual offer dialog on it, presented by the trigger's
    /// character. True when the dialog opened.
    /// </summary>
    public static bool TryShowTriggeredContextualOffer(PlayerModel player, LogicContextualTriggerId? triggerId)
    {
        if (!TryFireContextualTrigger(player, triggerId, out _, out ShopOfferId? offerId))
            return false;
        Log.Info($"#C - Contextual offer {offerId} started by {triggerId}");
        if (offerId == null)
            return false;
        if (Presenters.Offers is not { } offers)
        {
            Log.Info($"#GameManager - No offer screen attached; offer {offerId} stays started without its dialog");
            return false;
        }
        offers.ShowContextualOffer(triggerId, offerId);
        return true;
    }

    /// <summary>Fires the trigger as <see cref="TryShowTriggeredContextualOffer"/> does and gives its row when it started an offer.</summary>
    public static bool TryGetTriggeredContextualOfferInfo(PlayerModel player, LogicContextualTriggerId? triggerId, out LogicContextualTriggerInfo? info) =>
        TryFireContextualTrigger(player, triggerId, out info, out _);

    static bool TryFireContextualTrigger(PlayerModel player, LogicContextualTriggerId? triggerId, out LogicContextualTriggerInfo? info, out ShopOfferId? offerId)
    {
        ArgumentNullException.ThrowIfNull(player);
        info = null;
        offerId = null;
        if (triggerId == null || string.IsNullOrEmpty(triggerId.ToString()))
        {
            Log.Error("trigger id null");
            return false;
        }
        if (!player.GameConfig.ContextualTriggerSettings.Enabled)
        {
            Log.Error("contextual triggers not enabled");
            return false;
        }
        if (!player.GameConfig.ContextualTriggers.TryGetValue(triggerId, out LogicContextualTriggerInfo? row))
        {
            Log.Error("offer not found: " + triggerId);
            return false;
        }
        UserStateManager users = UserStateManager.Require();
        users.ExecuteAction(new PlayerRollContextualChanceAction(triggerId));
        var trigger = new PlayerTriggerContextualsAction(triggerId);
        if (!users.DryExecuteAction(trigger, out MetaActionResult result))
        {
            // A chance that said no or a cooldown still running is the ordinary answer, not a fault.
            bool ordinary = result == ActionResult.ContextualTriggerActivationNotValid || result == ActionResult.ContextualTriggerGlobalCooldown
                || result == ActionResult.ContextualTriggerNoValidOffers;
            if (ordinary)
                Log.Info("#GameManager - No contextual offer for " + triggerId + ": " + result);
            else
                Log.Error("couldn't execute action: " + result);
            return false;
        }
        users.ExecuteAction(trigger);
        player.ContextualTriggers.TriggerStates!.TryGetValue(triggerId, out ContextualTriggerState? state);
        offerId = PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, state);
        if (offerId == null)
        {
            Log.Error("shop offer id null");
            return false;
        }
        info = row;
        return true;
    }
}
