/*
 * Checks the single-item offers that CarouselPurchase derives from the shipped configuration, then
 * buys one of them in an offline session. The first test needs only the imported configuration.
 * The second runs in a fixed order: a refused buy, a paid gem pack, then the buy that succeeds,
 * because a new player starts with too few gems. The client model supplies the balance before the
 * buy, and the server model is compared with it once the session has settled.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Garage;

/// <summary>Buying a locked item of the older carousels, as the server takes it.</summary>
public sealed class CarouselPurchaseTests
{
    [Fact]
    public void The_shipped_configuration_sells_single_items_for_game_currency_and_nothing_else()
    {
        // The import reads the game's global options: installed here, not left to whichever test ran first.
        GlobalOptions.Install();
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        Dictionary<(ItemType Kind, int Id), InAppProductInfo> offers = CarouselPurchase.Offers(config);
        Assert.Equal(300, offers[(ItemType.Car, 3)].Cost);
        Assert.Equal(150, offers[(ItemType.Helmet, 40)].Cost);
        Assert.Equal("sku_golden_helmet", offers[(ItemType.Helmet, 165)].ProductId!.ToString());
        // Bundles, real-money products and the rent-a-car offers (prepared by the server) are not carousel offers.
        Assert.All(offers.Values, p => Assert.Contains(p.InAppCurrencyType, new[] { InAppCurrencyType.Gems, InAppCurrencyType.Coins }));
        Assert.DoesNotContain(offers.Values, p => p.HasDynamicContent);
        Assert.DoesNotContain(offers.Values, p => p.ProductId!.ToString() == "sku_remove_ads");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_helmet_is_bought_for_its_price_on_both_sides_and_too_few_gems_send_nothing(bool tcp)
    {
        using var game = new OfflineSession(tcp);
        PurchaseTests.AddShop(game.Host);
        PlayerModel client = game.Users.PlayerModel!;
        InAppProductInfo product = CarouselPurchase.Offers(client.GameConfig)[(ItemType.Helmet, 40)];
        LogicHelmetId helmet = LogicHelmetId.FromContentNumber(40);
        Assert.False(client.Inventory.IsHelmetUnlocked(helmet));
        Assert.True(client.Inventory.NumGems < product.Cost, "a new player cannot afford it");

        // The journal index is taken before the refused buy, so an unchanged index afterwards
        // shows that the client turned the purchase down without journaling an action for the
        // server.
        int sent = game.Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.Same(ActionResult.NotEnoughGems, CarouselPurchase.Buy(product));
        Assert.Equal(sent, game.Users.PlayerContext!.Journal.LastOperationIndex);

        // The gems come as a player gets them: a pack paid for in the payment window.
        int completed = 0;
        IAPManager.onPurchaseCompleteEvent += () => completed++;
        Assert.True(IAPManager.Current.BuyItem("sku_gems_medium", "", null, Menus.Shop));
        JadeportPayWindow.Current!.PayButton.Click();
        // Both conditions are needed: the completion event has fired and the payment is no longer
        // being processed. The short sleep lets real time pass between steps, so the step limit is
        // not used up at once.
        Assert.True(game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return completed > 0 && !IAPManager.Current.ProcessingPayment();
        }, 3000), "the gem pack's payment");
        game.Settle();
        // The balance is read again after the pack, since the final check expects exactly this
        // number less the offer's cost.
        int gems = client.Inventory.NumGems;
        Assert.True(gems >= product.Cost);

        MetaActionResult bought = CarouselPurchase.Buy(product);
        Assert.True(bought.IsSuccess, bought.ToString());
        game.Settle();
        PlayerModel server = game.ServerModel;
        Assert.True(server.Inventory.IsHelmetUnlocked(helmet));
        Assert.Equal(gems - product.Cost, server.Inventory.NumGems);
        // Comparing the serialized inventories catches a difference in any serialized field, not
        // only in the gems and the helmet checked above.
        Assert.Equal(MetaSerialization.SerializeObject(server.Inventory), MetaSerialization.SerializeObject(client.Inventory));
    }
}
