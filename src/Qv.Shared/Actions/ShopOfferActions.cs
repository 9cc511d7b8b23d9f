/*
 * Lets a player start, trigger and prepare to buy shop offers, and lets developer tools force an
 * offer on or off. Each action carries one id, and its Execute looks that id up in the game
 * config, tests the player's state and returns a refusal code at the first check that fails. Only
 * a call with commit set goes on to change the model; without it, a passing action returns Success
 * and leaves offers, triggers and pending purchases as they were. Offer state lives in
 * player.Offers, which the actions share, so an offer started by viewing, by a trigger or by force
 * can then be prepared for purchase while it is active.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Starts a shop offer's activation when the player views it; a running battle pass gives a little experience for it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerActivateOfferAction)]
public sealed partial class PlayerActivateOfferAction : PlayerAction
{
    public const int ViewExperience = 10;

    /// <summary>
    /// Stays null after the parameterless constructor; Execute answers a null id with
    /// ConfigsNotFound, just like an id the config lacks.
    /// </summary>
    [MetaMember(1)] public ShopOfferId? OfferId;

    public PlayerActivateOfferAction()
    {
    }

    public PlayerActivateOfferAction(ShopOfferId offerId)
    {
        OfferId = offerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (OfferId is null || !player.GameConfig.ShopOffers.TryGetValue(OfferId, out ShopOfferInfo? info))
            return ActionResult.ConfigsNotFound;
        if (player.Offers.IsActive(OfferId, player))
            return ActionResult.OfferAlreadyActive;
        if (!player.Offers.CanStartActivation(info, player))
            return ActionResult.OfferActivationNotValid;
        if (!commit)
            return ActionResult.Success;

        // The experience depends on the start succeeding and on a running season that has an id.
        // If either is missing, the action still returns Success, only without experience.
        if (player.Offers.TryStartActivation(info, player)
            && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) && season.SeasonId != null)
        {
            // Read before the grant, because the listener needs the total from before it: with 40
            // experience, it is told 40 and 50.
            int old = player.InApps.GetBattlePassExperience(season.SeasonId);
            player.InApps.GiveBattlePassExperience(player, season.SeasonId, ViewExperience, "offer_viewed");
            player.ClientListener.OnBattlePassExperienceChanged(old, old + ViewExperience);
        }
        return ActionResult.Success;
    }
}

/// <summary>Fires a contextual trigger after its chance roll: starts the first of its offers that may start.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerTriggerContextualsAction)]
public sealed partial class PlayerTriggerContextualsAction : PlayerAction
{
    [MetaMember(1)] public LogicContextualTriggerId? TriggerId;

    public PlayerTriggerContextualsAction()
    {
    }

    public PlayerTriggerContextualsAction(LogicContextualTriggerId triggerId)
    {
        TriggerId = triggerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        LogicContextualTriggerSettings settings = player.GameConfig.ContextualTriggerSettings;
        PlayerContextualTriggersModel triggers = player.ContextualTriggers;
        if (!settings.Enabled)
            return ActionResult.ContextualTriggersNotEnabled;
        // The cooldown spans all triggers, not just this one. With a last activation at 12:00 and
        // a cooldown of 10 minutes, 12:09 is refused and 12:10 exactly is let through.
        if (triggers.LastTriggerActivationTime + settings.GlobalCooldown > player.CurrentTime)
            return ActionResult.ContextualTriggerGlobalCooldown;
        if (TriggerId is null || !player.GameConfig.ContextualTriggers.TryGetValue(TriggerId, out LogicContextualTriggerInfo? trigger))
            return ActionResult.ConfigsNotFound;
        if (!triggers.CanActivateTrigger(trigger, player.CurrentTime))
            return ActionResult.ContextualTriggerActivationNotValid;
        // Chosen before anything is recorded, so a trigger with no offer to start is refused
        // without using up its activation or restarting the global cooldown.
        ShopOfferInfo? offer = ShopOfferRules.ChooseTriggeredOffer(player, trigger);
        if (offer is null)
            return ActionResult.ContextualTriggerNoValidOffers;
        if (!commit)
            return ActionResult.Success;

        // The activation is recorded whether or not the offer then starts. A failed start still
        // returns Success and leaves the trigger's list of last activated offers empty, replacing
        // what an earlier activation stored there.
        triggers.ActivateTrigger(trigger, player.CurrentTime);
        bool started = player.Offers.TryStartActivation(offer, player);
        triggers.GetOrAddTriggerState(TriggerId).LastActivatedOffers = started ? [offer.OfferId!] : [];
        return ActionResult.Success;
    }
}

/// <summary>Keeps a running shop offer's rewards as the pending content of its product, before the payment.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerPreparePurchaseShopOffer)]
public sealed partial class PlayerPreparePurchaseShopOffer : PlayerAction
{
    [MetaMember(1)] public ShopOfferId? OfferId;

    public PlayerPreparePurchaseShopOffer()
    {
    }

    public PlayerPreparePurchaseShopOffer(ShopOfferId offerId)
    {
        OfferId = offerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (OfferId is null || !player.GameConfig.ShopOffers.TryGetValue(OfferId, out ShopOfferInfo? info))
            return ActionResult.ConfigsNotFound;
        if (!player.Offers.IsActive(OfferId, player))
            return ActionResult.OfferNotActive;
        // Runs without commit too, so a product that cannot carry the rewards is refused before
        // any content is stored. The error text goes only to the log; the caller gets just the
        // result code.
        if (!TryGetDynamicProduct(player, info, out InAppProductInfo? product, out string? error))
        {
            player.Log.Warning($"{nameof(PlayerPreparePurchaseShopOffer)}: {error}");
            return MetaActionResult.CannotSetPendingDynamicPurchase;
        }
        if (commit)
        {
            // The rewards are copied into a new list, with null becoming empty, so the pending
            // content does not share the config's list. It is keyed by product, not offer:
            // preparing a second offer that sells the same product replaces the first one's
            // content.
            var content = new ShopOfferDynamicPurchaseContent(OfferId, player.CurrentTime, [.. info.Rewards ?? []]);
            (player.PendingDynamicPurchaseContents ??= new()).AddOrReplace(product.ProductId!, content);
        }
        return ActionResult.Success;
    }

    // Only a product sold with content chosen at purchase time can carry an offer's rewards.
    private static bool TryGetDynamicProduct(PlayerModel player, ShopOfferInfo info, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InAppProductInfo? product, out string? error)
    {
        // Uses the resolved reference if there is one, otherwise looks the product up by the
        // reference's raw key.
        product = info.InAppProduct?.MaybeRef;
        if (product == null && info.InAppProduct != null)
            player.GameConfig.InAppProductData.TryGetValue((InAppProductId)info.InAppProduct.KeyObject, out product);
        // Covers three cases: the offer has no product reference, its key is not in the config, or
        // the product has no id. The caller uses the id as a dictionary key, so it must not be
        // null.
        if (product?.ProductId == null)
        {
            error = $"offer {info.OfferId} names no in-app product of the configuration";
            product = null;
            return false;
        }
        if (!product.HasDynamicContent)
        {
            error = $"product {product.ProductId} of offer {info.OfferId} has no dynamic content";
            product = null;
            return false;
        }
        error = null;
        return true;
    }
}

/// <summary>Developer tool: starts a shop offer now, past its conditions.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugForceStartOfferAction)]
public sealed partial class DebugForceStartOfferAction : PlayerAction
{
    [MetaMember(1)] public ShopOfferId? OfferId;

    public DebugForceStartOfferAction()
    {
    }

    public DebugForceStartOfferAction(ShopOfferId offerId)
    {
        OfferId = offerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (OfferId is null || !player.GameConfig.ShopOffers.TryGetValue(OfferId, out ShopOfferInfo? info))
            return ActionResult.ConfigsNotFound;
        if (player.Offers.IsActive(OfferId, player))
            return ActionResult.OfferAlreadyActive;
        // CanStartActivation is not consulted here, unlike when a player views the offer; an offer
        // already active is still refused above.
        if (commit)
            player.Offers.ForceStartActivation(info, player);
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: ends a running shop offer now.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugForceEndOfferAction)]
public sealed partial class DebugForceEndOfferAction : PlayerAction
{
    [MetaMember(1)] public ShopOfferId? OfferId;

    public DebugForceEndOfferAction()
    {
    }

    public DebugForceEndOfferAction(ShopOfferId offerId)
    {
        OfferId = offerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A key check is enough, since the offer is ended by its id and its config row is not
        // needed.
        if (OfferId is null || !player.GameConfig.ShopOffers.ContainsKey(OfferId))
            return ActionResult.ConfigsNotFound;
        if (!player.Offers.IsActive(OfferId, player))
            return ActionResult.OfferNotActive;
        if (commit)
            player.Offers.ForceEndActivation(OfferId, player);
        return ActionResult.Success;
    }
}
