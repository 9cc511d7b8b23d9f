using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Rules;

/// <summary>The per-second offer step and the offer choice of a contextual trigger.</summary>
public static class ShopOfferRules
{
    /// <summary>
    /// Ends offers switched off by force and starts the enabled offers of the gacha shop; the other
    /// offers start when viewed or triggered.
    /// </summary>
    public static void TickOffersSecond(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerShopOffersModel offers = player.Offers;
        foreach (KeyValuePair<ShopOfferId, ShopOfferInfo> entry in player.GameConfig.ShopOffers)
        {
            ShopOfferInfo info = entry.Value;
            if (info.EnabledState == OfferEnabledState.ForceDisabled)
            {
                if (offers.IsActive(entry.Key, player))
                    offers.ForceEndActivation(entry.Key, player);
            }
            else if (info.EnabledState == OfferEnabledState.Enabled && HasPlacement(info, OfferPlacement.GachaShop))
            {
                offers.TryStartActivation(info, player);
            }
        }
        offers.FinalizeEnded(player.CurrentTime);
    }

    public static bool HasPlacement(ShopOfferInfo info, OfferPlacement placement)
    {
        if (info.Placements == null)
            return false;
        foreach (OfferPlacement p in info.Placements)
        {
            if (p == placement)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The first of the trigger's offers, in row order, that is not active and may start; null when
    /// none may.
    /// </summary>
    public static ShopOfferInfo? ChooseTriggeredOffer(PlayerModel player, LogicContextualTriggerInfo trigger)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(trigger);
        if (trigger.Offers == null)
            return null;
        foreach (var reference in trigger.Offers)
        {
            ShopOfferInfo? offer = reference?.MaybeRef;
            if (offer == null && reference != null)
                player.GameConfig.ShopOffers.TryGetValue((ShopOfferId)reference.KeyObject, out offer);
            if (offer?.OfferId == null || player.Offers.IsActive(offer.OfferId, player))
                continue;
            if (player.Offers.CanStartActivation(offer, player))
                return offer;
        }
        return null;
    }
}
