using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The offer dialog's list, opening offer, stock and price, and the contextual opening.</summary>
public sealed class OfferDialogTests : IDisposable
{
    static readonly ShopOfferId Pack = ShopOfferId.FromString("starter_pack")!;
    static readonly ShopOfferId Deal = ShopOfferId.FromString("after_battle_deal")!;
    // The test clock stands on a Friday, inside the weekend deal's schedule.
    static readonly ShopOfferId Weekend = ShopOfferId.FromString("weekend_deal")!;
    readonly OfflineSession _game = new();

    public OfferDialogTests()
    {
        ConfirmOfferPurchasePopup.ResetPending();
        PurchaseTests.AddShop(_game.Host);
    }

    public void Dispose()
    {
        ConfirmOfferPurchasePopup.ResetPending();
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    [Fact]
    public void Running_offers_come_first_switched_off_and_unstarted_triggered_ones_are_left_out_and_can_show_agrees()
    {
        PlayerModel player = ShippedPlayer.Create(out SharedGameConfig config);
        // A new player: the starter pack and the weekend deal can start; the triggered deal waits for its trigger.
        Assert.Equal([Pack, Weekend], OfferDialog.ListOffers(player));
        player.Offers.ForceStartActivation(config.ShopOffers[Deal], player);
        Assert.Equal([Deal, Pack, Weekend], OfferDialog.ListOffers(player));

        // A switched-off offer is never listed, even running, so the opener does not open an empty dialog.
        config.ShopOffers[Pack].EnabledState = OfferEnabledState.ForceDisabled;
        config.ShopOffers[Deal].EnabledState = OfferEnabledState.ForceDisabled;
        config.ShopOffers[Weekend].EnabledState = OfferEnabledState.ForceDisabled;
        Assert.Empty(OfferDialog.ListOffers(player));
        Assert.False(OfferDialog.CanShow(player, online: true));
        config.ShopOffers[Pack].EnabledState = OfferEnabledState.Enabled;
        Assert.True(OfferDialog.CanShow(player, online: true));
        Assert.False(OfferDialog.CanShow(player, online: false));
    }

    [Fact]
    public void The_dialog_opens_on_the_first_new_offer_and_starts_it()
    {
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            side.Offers.ForceStartActivation(side.GameConfig.ShopOffers[Deal], side);
        OfferDialog dialog = OfferDialog.Open(_game.Host.World);
        Assert.Equal([Deal, Pack, Weekend], dialog.OfferIds);
        Assert.Equal(Pack, dialog.CurrentOfferId);
        Assert.True(Model.Offers.IsActive(Pack, Model));
        Assert.True(dialog.PreviousShown);
        Assert.True(dialog.NextShown);
        // The pack sells once and costs real money: always payable, drawn white.
        Assert.Equal(1, OfferDialog.StockLeft(Model, Model.GameConfig.ShopOffers[Pack]));
        Assert.Equal(Qv.Engine.Rendering.Color.White, dialog.PriceColor);

        dialog.PreviousOffer();
        Assert.Equal(Deal, dialog.CurrentOfferId);
        // The deal costs gems the new player lacks.
        Assert.NotEqual(Qv.Engine.Rendering.Color.White, dialog.PriceColor);
        dialog.PreviousOffer();
        Assert.Equal(Deal, dialog.CurrentOfferId);
        Assert.False(dialog.PreviousShown);
        dialog.Close();
    }

    [Fact]
    public void A_fired_trigger_opens_the_dialog_on_its_offer()
    {
        GameManager manager = GameManager.Require();
        var wonParty = LogicContextualTriggerId.FromString("player_won_party_1P")!;
        bool shown = false;
        // The trigger passes on three rolls in ten.
        for (int i = 0; i < 100 && !shown; i++)
            shown = manager.TryShowTriggeredContextualOffer(Model, wonParty);
        Assert.True(shown);
        ContextualOfferDialog dialog = Assert.IsType<ContextualOfferDialog>(_game.Host.World.FindComponent<OfferDialog>());
        Assert.Equal([Deal], dialog.OfferIds);
        Assert.Equal(Deal, dialog.CurrentOfferId);
        Assert.True(dialog.UsesCharacter);
    }
}
