/*
 * Takes a free shop offer through a whole purchase in a client session and checks that client and
 * server end up with the same model. A small configuration built in code holds two offers on one
 * product: the pack the client starts and buys, and a gacha-shop deal that starts by itself as the
 * model advances. The purchase runs in three steps, activate, prepare and buy, and its result is
 * compared once everything has settled.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Shop offers started, prepared and bought in a session, over either transport.</summary>
public sealed class OfferSessionTests
{
    static readonly ShopOfferId Pack = ShopOfferId.FromString("pack")!;
    static readonly ShopOfferId GachaDeal = ShopOfferId.FromString("gacha_deal")!;

    /// <summary>A free pack of 700 coins bought at most once, and a gacha-shop deal the second step starts.</summary>
    static SharedGameConfig CreateConfig()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        // Both offers share this product, so a purchase by product id alone does not say which
        // offer is meant.
        var product = new InAppProductInfo { ProductId = InAppProductId.FromString("sku_pack"), HasDynamicContent = true, InAppCurrencyType = InAppCurrencyType.Free };
        config.InAppProductData.Add(product);
        foreach ((ShopOfferId id, OfferPlacement placement) in new[] { (Pack, OfferPlacement.Shop), (GachaDeal, OfferPlacement.GachaShop) })
        {
            ShopOfferInfo offer = new ShopOfferSourceConfigItem
            {
                OfferId = id,
                InAppProduct = MetaRef<InAppProductInfo>.FromItem(product),
                Rewards = [new RewardCoins { Amount = 700 }],
                MaxPurchases = 1,
                Lifetime = MetaDuration.FromDays(1),
                Placements = [placement],
            }.ToConfigData();
            config.ShopOffers.Add(offer);
        }
        return config;
    }

    [Fact]
    public async Task An_offer_viewed_prepared_and_bought_ends_with_equal_checksums_over_either_transport()
    {
        // Each transport gets its own server and client, so the second round starts with a new
        // player who has not used up the single purchase.
        foreach (TransportKind kind in new[] { TransportKind.InProcess, TransportKind.Tcp })
        {
            await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
            using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
            client.ConnectAndWaitForSession();
            PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
            int coins = client.Model.Inventory.NumCoins;

            client.FramesUntil(() => client.Model.Offers.IsActive(GachaDeal, client.Model), "the gacha-shop deal started by the second step");
            client.Context!.ExecuteAction(new PlayerActivateOfferAction(Pack));
            // Preparing ties the coming purchase to the pack; the purchase action after it carries
            // just the product id.
            client.Context.ExecuteAction(new PlayerPreparePurchaseShopOffer(Pack));
            client.Context.ExecuteAction(new LogicCurrencyInAppPurchaseAction(InAppProductId.FromString("sku_pack")!));
            client.Settle();

            Assert.Null(client.Mismatch);
            Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(client.Model));
            Assert.True(serverModel.Offers.TryGetState(Pack, out ShopOfferModel? state));
            // Started once, bought once, and no longer active, as the single allowed purchase is
            // used up.
            Assert.Equal((1, 1, false), (state.NumActivated, state.TotalNumConsumed, state.IsActive(serverModel.CurrentTime)));
            Assert.Equal(Pack, serverModel.ContextualTriggers.PendingLastClaimedOfferId);
            Assert.Equal(coins + 700, serverModel.Inventory.NumCoins);
            // The deal on the same product is still running, so the purchase was counted against
            // the prepared offer alone.
            Assert.True(serverModel.Offers.IsActive(GachaDeal, serverModel));
        }
    }
}
