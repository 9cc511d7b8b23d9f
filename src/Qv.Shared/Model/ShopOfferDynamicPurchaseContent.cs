using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>A shop offer being bought: the offer, when the purchase was prepared, and the rewards it grants.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class ShopOfferDynamicPurchaseContent : DynamicPurchaseContent
{
    [MetaMember(1)] public ShopOfferId? OfferId;
    [MetaMember(2)] public MetaTime RequestedAt;
    [MetaMember(3)] public List<PlayerReward>? RewardData;

    public ShopOfferDynamicPurchaseContent()
    {
    }

    public ShopOfferDynamicPurchaseContent(ShopOfferId offerId, MetaTime requestedAt, List<PlayerReward> rewards)
    {
        OfferId = offerId ?? throw new ArgumentNullException(nameof(offerId));
        RequestedAt = requestedAt;
        RewardData = rewards;
    }

    public override IReadOnlyList<PlayerReward> PurchaseRewards => RewardData ?? [];

    /// <summary>
    /// Consumes the offer's running activation, unless the purchase was prepared before it began.
    /// The offer's last permitted purchase is kept so the client can show it once more.
    /// </summary>
    public override void OnPurchased(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (OfferId is null || !player.Offers.TryGetState(OfferId, out ShopOfferModel? state)
            || !state.IsActive(player.CurrentTime) || state.LatestActivation is not { } latest || latest.StartedAt > RequestedAt)
        {
            return;
        }
        if (!player.Offers.TryConsume(state, player))
            return;
        if (state.Info?.ActivableParams?.MaxTotalConsumes is int max && state.TotalNumConsumed == max)
            player.ContextualTriggers.PendingLastClaimedOfferId = OfferId;
    }

    // Contents saved before the rewards were kept with them take the offer's current rewards.
    [MetaOnDeserialized]
    private void FillMissingRewards(MetaOnDeserializedParams context)
    {
        if (OfferId is null || RewardData != null)
            return;
        if (context.Resolver is null)
            throw new InvalidOperationException($"ShopOfferDynamicPurchaseContent {OfferId}: reading it needs the configuration to find the offer's rewards");
        if (context.Resolver.TryResolveReference(typeof(ShopOfferInfo), OfferId) is ShopOfferInfo { Rewards: { } rewards })
            RewardData = [.. rewards];
    }
}
